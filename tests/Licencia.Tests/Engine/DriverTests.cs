using System.Text.Json;
using Licencia.Engine;

namespace Licencia.Tests.Engine;

public class DriverTests
{
    private static (SceneHost Host, Driver Driver) Start(string scene = "inicio")
    {
        var host = TestHost.Create();
        host.Load(scene);
        return (host, new Driver(host));
    }

    private static JsonElement Reply(Driver d, string line)
    {
        var text = d.Handle(line);
        Assert.DoesNotContain('\n', text);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    [Theory]
    [InlineData("")]
    [InlineData("hola")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"op\":42}")]
    [InlineData("{\"op\":\"volar\"}")]
    [InlineData("{\"op\":\"step\",\"n\":-1}")]
    [InlineData("{\"op\":\"step\",\"n\":\"diez\"}")]
    [InlineData("{\"op\":\"press\"}")]
    [InlineData("{\"op\":\"press\",\"name\":\"cmdnada\"}")]
    [InlineData("{\"op\":\"until\",\"max\":3}")]
    [InlineData("{\"op\":\"until\",\"shown\":\"a\",\"hidden\":\"b\"}")]
    [InlineData("{\"op\":\"screenshot\",\"path\":\"/tmp/x.png\"}")]
    [InlineData("{\"op\":\"step\",\"n\":1")]
    [InlineData("{\"op\":\"key\"}")]
    [InlineData("{\"op\":\"key\",\"key\":\"5\"}")]
    [InlineData("{\"op\":\"key\",\"key\":3}")]
    public void A_bad_line_gets_an_error_and_the_driver_goes_on(string line)
    {
        var (_, d) = Start();
        var r = Reply(d, line);
        Assert.False(r.GetProperty("ok").GetBoolean());
        Assert.False(string.IsNullOrEmpty(r.GetProperty("error").GetString()));
        Assert.True(Reply(d, "{\"op\":\"step\",\"n\":2}").GetProperty("ok").GetBoolean());
    }

    [Fact]
    public void State_lists_objects_settings_and_the_ad_log()
    {
        var (_, d) = Start();
        var s = Reply(d, "{\"op\":\"state\"}");
        Assert.Equal("inicio", s.GetProperty("scene").GetString());
        var names = s.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("titulo", names);
        Assert.Contains("cerraranuncio", names);
        Assert.Equal(1, s.GetProperty("settings").GetProperty("traersonido").GetInt32());
        Assert.Equal("initialize", s.GetProperty("ads")[0].GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Null, s.GetProperty("overlay").ValueKind);
        Assert.False(s.GetProperty("quit").GetBoolean());
    }

    [Fact]
    public void Until_steps_to_the_condition_and_press_reaches_buttons_by_name_or_handler()
    {
        var (host, d) = Start();
        var r = Reply(d, "{\"op\":\"until\",\"scene\":\"menu\",\"max\":1000}");
        Assert.True(r.GetProperty("met").GetBoolean());
        Assert.Equal("menu", host.Scene!.Name);
        Assert.False(Reply(d, "{\"op\":\"until\",\"shown\":\"nadaasi\",\"max\":5}").GetProperty("met").GetBoolean());
        Assert.True(Reply(d, "{\"op\":\"press\",\"name\":\"cmdabajo\"}").GetProperty("ok").GetBoolean());
        Assert.True(host.IsShown("cmdarriba"));
        var byHandler = Reply(d, "{\"op\":\"press\",\"handler\":\"arriba\"}");
        Assert.True(byHandler.GetProperty("ok").GetBoolean(), byHandler.ToString());
        Assert.False(host.IsShown("cmdarriba"));
    }

    private static float ScrollIn(JsonElement state, string name) =>
        state.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name).GetProperty("scroll").GetSingle();

    [Fact]
    public void Wheel_scrolls_the_named_view_as_the_mouse_would_and_state_reports_the_value()
    {
        var (host, d) = Start("teoria");
        Assert.Equal(1f, ScrollIn(Reply(d, "{\"op\":\"state\"}"), "vistateoria"));

        var down = Reply(d, "{\"op\":\"wheel\",\"name\":\"vistateoria\",\"delta\":-2}");
        Assert.True(down.GetProperty("ok").GetBoolean());
        var value = down.GetProperty("scroll").GetSingle();
        Assert.InRange(value, 0.01f, 0.99f);
        var state = Reply(d, "{\"op\":\"state\"}");
        Assert.Equal(value, ScrollIn(state, "vistateoria"), 3);
        Assert.Equal(value, ScrollIn(state, "barrateoria"), 3);

        // Over the page inside the view, and over the bar, the wheel scrolls the same view.
        Assert.True(Reply(d, "{\"op\":\"wheel\",\"name\":\"texto1\",\"delta\":-1000}").GetProperty("scroll").GetSingle() == 0);
        Assert.True(Reply(d, "{\"op\":\"wheel\",\"name\":\"barrateoria\",\"delta\":0.5}").GetProperty("scroll").GetSingle() > 0);
        Assert.Equal(1f, Reply(d, "{\"op\":\"wheel\",\"name\":\"vistateoria\",\"delta\":1000}").GetProperty("scroll").GetSingle());
        Assert.Equal(1f, host.Scene!.Find("vistateoria")!.ScrollView!.Value);
    }

    [Theory]
    [InlineData("{\"op\":\"wheel\",\"delta\":-1}")]
    [InlineData("{\"op\":\"wheel\",\"name\":\"vistateoria\"}")]
    [InlineData("{\"op\":\"wheel\",\"name\":\"vistateoria\",\"delta\":\"-1\"}")]
    [InlineData("{\"op\":\"wheel\",\"name\":\"vistateoria\",\"delta\":1e300}")]
    [InlineData("{\"op\":\"wheel\",\"name\":\"cmdsiguiente\",\"delta\":-1}")]
    [InlineData("{\"op\":\"wheel\",\"name\":\"texto2\",\"delta\":-1}")]
    [InlineData("{\"op\":\"wheel\",\"name\":\"nada\",\"delta\":-1}")]
    public void A_wheel_without_a_shown_view_or_a_number_is_refused_and_scrolls_nothing(string line)
    {
        var (host, d) = Start("teoria");
        var r = Reply(d, line);
        Assert.False(r.GetProperty("ok").GetBoolean());
        Assert.False(string.IsNullOrEmpty(r.GetProperty("error").GetString()));
        Assert.Equal(1f, host.Scene!.Find("vistateoria")!.ScrollView!.Value);
    }

    [Fact]
    public void Keys_press_what_the_window_would_and_say_whether_they_did()
    {
        var (host, d) = Start("rotonda");
        // Nothing to page on the lesson list: not an error, just no press.
        Assert.False(Reply(d, "{\"op\":\"key\",\"key\":\"Right\"}").GetProperty("pressed").GetBoolean());
        Assert.True(Reply(d, "{\"op\":\"key\",\"key\":\"2\"}").GetProperty("pressed").GetBoolean());
        Assert.True(Reply(d, "{\"op\":\"key\",\"key\":\"Right\"}").GetProperty("pressed").GetBoolean());
        Assert.Equal(2, host.Controller<Licencia.roundabout.rotond>().Ocacion);
        // The lesson buttons are hidden inside a lesson, so the number keys do nothing there.
        Assert.False(Reply(d, "{\"op\":\"key\",\"key\":\"1\"}").GetProperty("pressed").GetBoolean());
        Assert.Equal(2, host.Controller<Licencia.roundabout.rotond>().Pantalla);
    }
}
