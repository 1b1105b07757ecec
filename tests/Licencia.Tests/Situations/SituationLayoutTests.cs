/*
 * Runs the situation templates through the same validation and drawing over a range of seeds, then
 * feeds the validator altered copies of a working template to see that it refuses them.
 */
using Licencia.situations;

namespace Licencia.Tests.Situations;

/// <summary>Every situation template lays out with many seeds, gives several pictures, and a broken one is refused with its name.</summary>
public class SituationLayoutTests
{
    public static TheoryData<string> Templates => [.. Licencia.situations.Situations.Names];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_lays_out_with_many_seeds(string name)
    {
        // Validate returns null when nothing is wrong, otherwise the text shown on failure.
        var problem = Licencia.situations.Situations.Validate(SituationTemplates.Find(name), name, 40);
        Assert.True(problem == null, problem);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_gives_at_least_four_different_pictures(string name)
    {
        var t = SituationTemplates.Find(name)!;
        // Each draw is reduced to a string, with positions to one decimal: cars at 3.01 and 3.04
        // with all else equal count as one picture.
        var pictures = Enumerable.Range(1, 30).Select(seed => SituationDraw.Draw(t, seed))
            .Select(d => string.Join(";", d.Actors.Select(a => $"{a.Name}@{a.At.X:0.0},{a.At.Z:0.0}/{a.Colour}")) + $"|{d.Variant}|{d.Eye}|{d.Dusk}")
            .Distinct().Count();
        Assert.True(pictures >= 4, $"{name}: {pictures} pictures");
    }

    [Fact]
    public void A_template_the_kit_cannot_lay_out_is_refused_with_its_name()
    {
        var good = SituationTemplates.Find("cruce-derecha")!;
        // The copies are renamed so that the message must carry their own name, not
        // "cruce-derecha".
        var offRoad = good with { Name = "fuera", Actors = [new(Kind.Car, 0), new(Kind.Car, 45)] };
        var undecided = good with { Name = "indeciso", Actors = [new(Kind.Car, 0), new(Kind.Car, 180)] };
        // A null result, meaning accepted, becomes "" and fails the check.
        Assert.Contains("'fuera'", Licencia.situations.Situations.Validate(offRoad, offRoad.Name, 4) ?? "");
        Assert.Contains("'indeciso'", Licencia.situations.Situations.Validate(undecided, undecided.Name, 4) ?? "");
        Assert.Contains("'nada'", Licencia.situations.Situations.Validate("nada") ?? "");
    }
}
