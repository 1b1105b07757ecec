using System.Numerics;
using Licencia.Engine;
using Licencia.roundabout;

namespace Licencia.Tests.Roundabout;

/// <summary>In every lesson and at every window shape the caption covers no car but on the north road, where cars only leave, and the ring is framed large enough for the cars to read.</summary>
public class RoundaboutFramingTests
{
    public static TheoryData<string, int, int> Lessons()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var lesson in new[] { "cmdmancor", "cmdmancor cmdmancors", "cmdmancor cmdmancors cmdmancors", "cmdmaninc", "cmdmaninc cmdmancors", "cmdden", "cmding" })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1280, 800), (1024, 768), (2560, 1080) }) rows.Add(lesson, w, h);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void The_caption_keeps_off_every_car_that_is_not_leaving_north(string presses, int w, int h)
    {
        var host = TestHost.Create();
        host.Load("rotonda");
        host.Window = (w, h);
        foreach (var p in presses.Split(' ')) host.Click(p);
        // The camera's move to the lesson view, then a whole drive and its rest.
        host.StepFrame();
        var caption = host.Scene!.Find("imgfondo")!;
        var seen = 0;
        for (var step = 0; step < 1400; step++)
        {
            host.StepFrame();
            if (step < 90 || step % 4 != 0) continue;
            host.Layout();
            var (l, t, r, b) = OnScreen.Rect(caption);
            foreach (var car in new[] { "autoblanco", "autorojo" })
            {
                var at = host.Scene.Find(car)!.Position;
                if (at.Z < -RoundaboutLayout.Ring.OuterRadius && MathF.Abs(at.X) < RoundaboutLayout.Ring.ApproachWidth) continue;
                // The car's roof and its four corners, roughly.
                foreach (var d in new[] { Vector3.Zero, new(1, 0, 2.2f), new(-1, 0, 2.2f), new(1, 0, -2.2f), new(-1, 0, -2.2f) })
                {
                    var q = OnScreen.Canvas(host, at + d + new Vector3(0, 1.4f, 0), w, h);
                    Assert.False(q.X > l && q.X < r && q.Y > t && q.Y < b,
                        $"{presses} at {w}x{h}: {car} at ({at.X:0.#}, {at.Z:0.#}) shows at {q} under the caption ({l:0}, {t:0})-({r:0}, {b:0})");
                }
                seen++;
            }
        }
        Assert.True(seen > 100, "the cars were never looked at");
    }

    [Fact]
    public void A_car_on_the_ring_reads_at_least_fifty_units_long_at_1280x720()
    {
        var host = TestHost.Create();
        host.Load("rotonda");
        host.Click("cmdmancor");
        host.StepUntil(() => host.Scene!.Find("camara")!.Animator!.Finished, 400);
        var ring = RoundaboutLayout.Ring;
        foreach (var angle in new[] { RoundaboutLayout.South, RoundaboutLayout.East, RoundaboutLayout.North, RoundaboutLayout.West })
        {
            // A car's length along the lane reads shortest at the ring's sides, where the lane runs into the view's depth.
            var a = OnScreen.Canvas(host, ring.At(angle - 8, ring.OuterRadius - 1.8f));
            var b = OnScreen.Canvas(host, ring.At(angle + 8, ring.OuterRadius - 1.8f));
            Assert.True(Vector2.Distance(a, b) >= 50, $"4.3 m of the ring at heading {angle} spans only {Vector2.Distance(a, b):0} canvas units");
        }
    }
}
