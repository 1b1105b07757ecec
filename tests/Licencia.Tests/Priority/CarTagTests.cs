using System.Numerics;
using Licencia.Engine;
using Licencia.priority;

namespace Licencia.Tests.Priority;

/// <summary>Each car of the priority puzzle carries its colour's name on the car, over it wherever it drives, and on its button, so the colour is never the only cue.</summary>
public class CarTagTests
{
    private static readonly (string Car, string Tag, string Button, string Word)[] Cars =
    [
        ("autoverde", "etiquetaverde", "cmdverde", "verde"),
        ("camioneta", "etiquetagris", "cmdgris", "blanca"),
        ("autorojo", "etiquetarojo", "cmdrojo", "rojo"),
        ("autoamarillo", "etiquetaamarillo", "cmdamarillo", "amarillo"),
    ];

    private static void AssertOnCar(SceneHost host, string car, string tag)
    {
        var c = host.Scene!.Get(car)!.Position;
        var at = PriorityScene.Project(c + new Vector3(0, CarTags.Height, 0));
        var t = host.Scene.Get(tag)!.Position;
        // One fixed step behind the car at most.
        Assert.True(Vector2.Distance(at, new Vector2(t.X, t.Y)) < 12, $"{tag} at {t} but its car projects to {at}");
    }

    [Fact]
    public void Every_car_shows_its_colour_word_on_it_and_on_its_button_and_the_word_follows_the_car()
    {
        var host = TestHost.Create();
        host.Load("otrasescenas");
        var p = host.Controller<priori>();
        host.Click("cmdsiguiente");
        foreach (var (car, tag, button, word) in Cars)
        {
            Assert.Equal(word, host.Scene!.Get(tag + "texto")!.Label!.Text);
            Assert.Contains(word, host.Scene.Get(button + "texto")!.Label!.Text, StringComparison.Ordinal);
            AssertOnCar(host, car, tag);
        }

        // Solved, the cars drive off through the crossroads: the words go with them.
        foreach (var code in PriorityLayout.Order(p.Ocacion)) host.Click(Cars[code - '1'].Button);
        host.Click("cmdverificar");
        var before = Cars.Select(c => host.Scene!.Get(c.Car)!.Position).ToArray();
        host.StepFrames(90);
        Assert.Contains(Cars.Select((c, i) => Vector3.Distance(before[i], host.Scene!.Get(c.Car)!.Position)), d => d > 3);
        foreach (var (car, tag, _, _) in Cars) AssertOnCar(host, car, tag);
    }
}
