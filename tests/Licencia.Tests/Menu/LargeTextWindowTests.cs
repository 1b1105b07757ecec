/*
 * Starts the app twice as a child process in a real window and compares the home page's labels.
 * CardLabels writes the settings, drives the app to the menu, lets it settle and reads the labels
 * from its state reply. The two runs differ only in the arguments that name the first scene.
 */
using System.Text.Json;
using Licencia.Tests.Frame;

namespace Licencia.Tests.Menu;

/// <summary>In a real window at 150 % text, the home page opened first with --scene is laid out as the one reached from the launch scene.</summary>
public class LargeTextWindowTests
{
    private static Dictionary<string, string> CardLabels(Scratch scratch, params string[] args)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150,\"traeranimacion\":1}");
        var replies = Child.Drive(Child.Licencia(scratch, ["--drive", "--window", "--settings", scratch["settings.json"], "--data", scratch["data"], .. args]),
            "{\"op\":\"until\",\"scene\":\"menu\",\"max\":3000}",
            "{\"op\":\"step\",\"n\":200}",
            "{\"op\":\"state\"}",
            "{\"op\":\"quit\"}");
        // Replies come in command order, so index 2 answers the state command.
        using var state = JsonDocument.Parse(replies[2]);
        var found = new Dictionary<string, string>();
        foreach (var o in state.RootElement.GetProperty("objects").EnumerateArray())
        {
            var name = o.GetProperty("name").GetString()!;
            // Objects without a font size are no labels, and the path keeps to the home page's
            // own.
            if (!o.TryGetProperty("fontsize", out var size) || !o.GetProperty("path").GetString()!.Contains("/primera/", StringComparison.Ordinal)) continue;
            found[name] = $"at {o.GetProperty("pos")} drawn {size}";
        }
        return found;
    }

    [DisplayFact]
    public void The_home_page_opened_with_its_scene_name_lays_its_cards_out_as_when_reached_from_the_launch_scene()
    {
        using var scratch = new Scratch();
        var reached = CardLabels(scratch);
        var opened = CardLabels(scratch, "--scene", "menu");
        // Without this, an empty result would let the loop below pass with nothing compared.
        Assert.Contains("cmdbotoncomenzardetalle", reached.Keys);
        foreach (var (name, look) in reached) Assert.True(opened.TryGetValue(name, out var other) && other == look, $"{name}: {look} from the launch scene, {other} opened directly");
    }
}
