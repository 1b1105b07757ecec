using System.Numerics;
using Licencia.Engine;
using Licencia.situations;

namespace Licencia.Tests.Situations;

/// <summary>
/// Every parking situation, whatever its seed draws, shows the marked place and what its question measures
/// from (the crossing, the bus stop, the hospital's door and sign) where a learner reads them, at the
/// distance the question names: 10 m, as the law counts it round a bus stop and a hospital's door.
/// </summary>
public class ParkingPictureTests
{
    private const float LawMetres = 10;

    /// <summary>What each question says of the marked place and the thing it names.</summary>
    public enum Says { Any, On, Near, InFront, Far }

    public static TheoryData<string, Says> Templates() => new()
    {
        { "estacionar-senda", Says.Any },
        { "estacionar-parada", Says.Any },
        { "estacionar-hospital", Says.Any },
        { "estacionar-senda-encima", Says.On },
        { "estacionar-senda-lejos", Says.Far },
        { "estacionar-parada-cerca", Says.Near },
        { "estacionar-parada-lejos", Says.Far },
        { "estacionar-hospital-frente", Says.InFront },
        { "estacionar-hospital-lejos", Says.Far },
    };

    private static IEnumerable<Vector3> Corners(SceneObject o) => o.Model!.Parts.SelectMany(p =>
        new[] { -1f, 1f }.SelectMany(x => new[] { -1f, 1f }.Select(z => o.Position + p.Offset + p.Size / 2 * new Vector3(x, 1, z))));

    /// <summary>Where a point stands in the 16:9 view, 0 to 1 across from the left and down from the top; null behind the camera.</summary>
    private static Vector2? InView(Vector3 p, SceneObject cam)
    {
        var full = new SituationFramingTests.Box("vista", Vector2.Zero, new Vector2(16, 9));
        return SituationFramingTests.OnCanvas(p, cam, full) / new Vector2(16, 9);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_marked_place_and_what_the_question_names_are_in_view_at_the_distance_it_says(string template, Says says)
    {
        foreach (var seed in Enumerable.Range(1, 10))
        {
            var host = TestHost.Create(seed);
            host.Services.Get<SituationCursor>().Show(template);
            host.Load(SituationScene.Name);
            var scene = host.Scene!;
            var cam = scene.Get("camara")!;
            var at = $"{template} seed {seed}";

            // The place: filled and framed, wider than a lane line, flat on the road.
            var place = scene.Get("lugar")!;
            Assert.Contains(place.Model!.Parts, p => p.Emissive && p.Size.X > 2 && p.Size.Z > 6);
            Assert.Contains(place.Model.Parts, p => MathF.Min(p.Size.X, p.Size.Z) >= 0.3f && p.Color == Rgba.White);
            var (from, to) = (Corners(place).Min(c => c.Z), Corners(place).Max(c => c.Z));

            // What the question names, and its extent along the kerb.
            List<Vector3> named;
            float nearZ, farZ;
            if (template.Contains("senda", StringComparison.Ordinal))
            {
                var zebra = scene.Get("sendapeatonal")!;
                named = [.. Corners(zebra)];
                (nearZ, farZ) = (named.Min(c => c.Z), named.Max(c => c.Z));
            }
            else if (template.Contains("parada", StringComparison.Ordinal))
            {
                var stop = scene.Get("parada")!;
                named = [.. Corners(stop)];
                (nearZ, farZ) = (named.Min(c => c.Z), named.Max(c => c.Z));
            }
            else
            {
                var building = scene.Get("hospital")!;
                var door = building.Model!.Parts.Single(p => p.Size is { X: 1.4f, Y: 2.2f });
                var doorAt = Vector3.Transform(door.Offset, building.WorldMatrix);
                var sign = scene.FindAll("senalhospital").Single();
                named = [doorAt, doorAt + new Vector3(0, 2.2f, 0), sign.Position + new Vector3(0, 2.4f, 0)];
                (nearZ, farZ) = (doorAt.Z, doorAt.Z);
            }

            foreach (var p in Corners(place).Concat(named))
            {
                var v = InView(p, cam);
                Assert.True(v is { } q && q.X >= SituationDraw.Clear.Left - 0.02f && q.X <= SituationDraw.Clear.Right + 0.02f
                    && q.Y >= SituationDraw.Clear.Top - 0.02f && q.Y <= SituationDraw.Clear.Bottom + 0.02f,
                    $"{at}: {p} stands at {v} in the view, outside the part clear of the panels");
            }

            var gap = MathF.Max(0, MathF.Max(nearZ - to, from - farZ));
            switch (says)
            {
                case Says.Any:
                    break;
                case Says.On:
                    Assert.True(nearZ < to && farZ > from, $"{at}: the crossing does not cross the place");
                    break;
                case Says.InFront:
                    Assert.True(nearZ >= from && farZ <= to, $"{at}: the door at {nearZ} is not in front of the place {from}..{to}");
                    break;
                case Says.Near:
                    Assert.True(gap > 0 && gap < LawMetres, $"{at}: {gap} m between the place and what it is near");
                    break;
                default:
                    // Far is well past the law's 10 m, so the picture does not leave it to a guess.
                    Assert.True(gap > LawMetres + 2, $"{at}: only {gap} m between the place and what it is far from");
                    break;
            }
        }
    }
}
