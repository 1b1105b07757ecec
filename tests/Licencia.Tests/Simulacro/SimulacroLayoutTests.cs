using System.Globalization;
using Licencia.Engine;
using Licencia.host;
using Licencia.mockexam;
using Licencia.progress;
using Licencia.situations;

namespace Licencia.Tests.Simulacro;

/// <summary>Moving between a simulacro's situation and plain questions lays the same objects out again, adding none, and each answer's ring and number key keep to their own button's ends in both layouts.</summary>
public sealed class SimulacroLayoutTests
{
    private static (SceneHost Host, simulacro C, int[] Situations, int[] Plain) Start(ProgressStore store)
    {
        for (var seed = 1; seed < 40; seed++)
        {
            var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), seed);
            SceneCatalog.RegisterAll(host, store);
            host.Load(SceneCatalog.Menu);
            host.Click("cmdsimulacro");
            host.Click("cmdempezar");
            var c = host.Controller<simulacro>();
            var all = Enumerable.Range(0, c.Questions.Count).ToList();
            int[] situations = [.. all.Where(i => SituationCard.Template(c.Questions[i]) != null)];
            int[] plain = [.. all.Where(i => SituationCard.Template(c.Questions[i]) == null)];
            if (situations.Length >= 2 && plain.Length >= 2) return (host, c, situations, plain);
        }
        throw new InvalidOperationException("no simulacro drew two situations and two plain questions");
    }

    /// <summary>How far the ring starts from its button's left border and the key ends from its right one.</summary>
    private static (float Ring, float Key) Insets(simulacro c, int i)
    {
        SceneObject[] buttons = [c.cmd1, c.cmd2, c.cmd3, c.cmd4];
        var k = (i + 1).ToString(CultureInfo.InvariantCulture);
        var button = buttons[i];
        var (bl, bt, br, bb) = OnScreen.Rect(button);
        // The ones the button draws: a leftover of the same name would not be what the user sees.
        var ring = button.Children.Single(o => o.Name == "anillo" + k);
        var key = button.Children.Single(o => o.Name == "tecla" + k);
        var (rl, rt, rr, rb) = OnScreen.Rect(ring);
        var (kl, kt, kr, kb) = OnScreen.Rect(key);
        Assert.True(rl >= bl && rr <= br && rt >= bt && rb <= bb, $"answer {i + 1}: its ring stands outside its button");
        Assert.True(kl >= bl && kr <= br && kt >= bt && kb <= bb, $"answer {i + 1}: its key stands outside its button");
        Assert.True(rr < kl, $"answer {i + 1}: its ring ends at {rr:0}, past its key starting at {kl:0}");
        return (rl - bl, br - kr);
    }

    [Fact]
    public void Moving_between_situation_and_plain_questions_keeps_the_scene_s_objects_and_the_rings_and_keys_at_their_buttons_ends()
    {
        using var store = ProgressStore.InMemory();
        var (host, c, situations, plain) = Start(store);
        var counts = new Dictionary<int, int>();
        var insets = new Dictionary<(bool Situation, int Button), (float Ring, float Key)>();
        for (var move = 0; move < 60; move++)
        {
            var situation = move % 2 == 0;
            var slots = situation ? situations : plain;
            var at = slots[move / 2 % slots.Length];
            c.NumberHandlers[at]();
            host.StepFrame();
            host.Layout();
            Assert.Equal(situation, host.IsShown("vistasituacion"));

            var count = host.Scene!.All().Count();
            if (!counts.TryAdd(at, count)) Assert.True(count == counts[at], $"move {move}: question {at + 1} now has {count} objects in the scene, {counts[at]} on its first visit");

            for (var i = 0; i < c.Orders[at].Length; i++)
            {
                var inset = Insets(c, i);
                if (!insets.TryAdd((situation, i), inset)) Assert.Equal(insets[(situation, i)], inset);
            }
        }
        // Both layouts keep the ring and the key as far from their button's ends as the page built them.
        for (var i = 0; i < 3; i++) Assert.Equal(insets[(false, i)], insets[(true, i)]);
    }
}
