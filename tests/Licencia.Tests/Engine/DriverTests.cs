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

    [Fact]
    public void Ten_thousand_random_lines_each_get_one_reply()
    {
        var (_, d) = Start("menu");
        var rng = new Random(5);
        const string alphabet = "{}[]\":,op stepnrsuhwfalquit0123456789\\\u00e1";
        for (var i = 0; i < 10_000; i++)
        {
            var len = rng.Next(0, 40);
            var chars = new char[len];
            for (var k = 0; k < len; k++) chars[k] = alphabet[rng.Next(alphabet.Length)];
            var line = new string(chars);
            if (rng.Next(4) == 0) line = "{\"op\":\"step\",\"n\":" + rng.Next(-3, 4) + "}";
            var r = Reply(d, line);
            if (!r.GetProperty("ok").GetBoolean()) Assert.False(string.IsNullOrEmpty(r.GetProperty("error").GetString()));
        }
        Assert.True(Reply(d, "{\"op\":\"state\"}").GetProperty("ok").GetBoolean());
    }
}
