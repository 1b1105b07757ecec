using Licencia.Engine;
using Licencia.host;

namespace Licencia.Tests.Frame;

/// <summary>The town's blocks of flats show no sunlit ledge along the street: what stands at their foot lies under their walls.</summary>
public class BlockTests
{
    [Theory]
    [InlineData(SceneCatalog.Exam)]
    [InlineData(SceneCatalog.Priority)]
    public void Nothing_at_a_blocks_foot_stands_out_of_the_walls_above_it(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        var blocks = host.Scene!.All().Where(o => o.Model != null && o.Model.Parts.Count > 3 && o.Name.StartsWith("edificio", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(blocks);
        foreach (var b in blocks)
        {
            var parts = b.Model!.Parts;
            var body = parts.MaxBy(p => p.Size.Y)!;
            var (bodyBottom, bodyTop) = (body.Offset.Y - body.Size.Y / 2, body.Offset.Y + body.Size.Y / 2);
            foreach (var p in parts.Where(p => p.Kind == PartKind.Box && p != body))
            {
                var top = p.Offset.Y + p.Size.Y / 2;
                // Below the first windows: a top face there, out in the sun, draws a bright line along the street.
                if (top > 2) continue;
                Assert.True(MathF.Abs(p.Offset.X - body.Offset.X) + p.Size.X / 2 <= body.Size.X / 2 + 1e-3f
                    && MathF.Abs(p.Offset.Z - body.Offset.Z) + p.Size.Z / 2 <= body.Size.Z / 2 + 1e-3f,
                    $"{scene}: a part of {b.Name} at y {top:F2} stands out of the walls");
                Assert.True(top >= bodyBottom - 1e-3f && top < bodyTop, $"{scene}: the walls of {b.Name} start at {bodyBottom:F2}, over a part whose top is at {top:F2}");
            }
        }
    }
}
