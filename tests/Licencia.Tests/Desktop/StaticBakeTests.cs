using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.exam;

namespace Licencia.Tests.Desktop;

public class StaticBakeTests
{
    // Every part kind as the unit cube: counting triangles is then counting parts.
    private static readonly Primitive Box = Primitive.Cube();
    private static Primitive AnyKind(PartKind _) => Box;

    private static int DrawnParts(Model3D m) => m.Parts.Count(p => p.Color.A >= 0.4f || p.Texture != null);

    /// <summary>Parts of every shown model under the object, counted as the renderer would draw them.</summary>
    private static int ShownParts(SceneObject o) =>
        !o.ActiveSelf ? 0 : (o.Model != null ? DrawnParts(o.Model) : 0) + o.Children.Sum(ShownParts);

    [Fact]
    public void Welding_a_triangle_soup_shares_corners_and_keeps_every_triangle()
    {
        var cube = Primitive.Cube();
        var soup = cube.Indices.Select(i => cube.Positions[i]).ToArray();
        var normals = cube.Indices.Select(i => cube.Normals[i]).ToArray();
        var welded = Primitive.Weld(
            soup.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray(),
            normals.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray(),
            [], []);
        Assert.Equal(24, welded.Positions.Length);
        Assert.Equal(soup, welded.Indices.Select(i => welded.Positions[i]));
        Assert.Equal(normals, welded.Indices.Select(i => welded.Normals[i]));
    }

    [Fact]
    public void A_mirroring_placement_keeps_faces_turned_outwards()
    {
        var d = new MeshData();
        d.Append(Box, Matrix4x4.CreateScale(-2, 1, 1), 0xFFFFFFFF);
        for (var i = 0; i < d.Indices.Count; i += 3)
        {
            var a = d.Positions[d.Indices[i]];
            var face = Vector3.Cross(d.Positions[d.Indices[i + 1]] - a, d.Positions[d.Indices[i + 2]] - a);
            Assert.True(Vector3.Dot(face, d.Normals[d.Indices[i]]) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Every_shown_part_of_the_exam_is_drawn_once_merged_or_loose()
    {
        var host = TestHost.Create();
        host.Load("escenajuego");
        var baker = new StaticBaker(AnyKind);
        var known = new Dictionary<int, List<BakedGeometry>>();
        var roots = host.Scene!.Roots.Where(r => r.Space == Space.World && r.ActiveSelf).ToList();
        var merged = 0;
        var loose = 0;
        var chunks = 0;
        foreach (var r in roots)
        {
            var bake = baker.Bind(r, known, out _);
            merged += bake.Geometry.Chunks.Sum(c => c.Triangles) / 12;
            loose += bake.Loose.Sum(ShownParts);
            chunks += bake.Geometry.Chunks.Count;
            Assert.All(bake.Geometry.Chunks, c => Assert.True(c.Data!.VertexCount <= MeshData.MaxVertices));
            Assert.True(bake.StillValid(out _));
        }
        Assert.Equal(roots.Sum(ShownParts), merged + loose);
        // The exam car drives by animation: never merged.
        var car = host.Scene.Roots.Single(r => r.Name == "autoexamen");
        Assert.Contains(car, roots.SelectMany(r => baker.Bind(r, known, out _).Loose));
        var models = roots.SelectMany(r => host.Scene.All().Where(o => o.Model != null)).Count();
        Assert.True(chunks * 4 < models, $"{chunks} meshes for {models} models");
    }

    [Fact]
    public void A_spawned_sector_reuses_the_geometry_baked_from_its_template()
    {
        var host = TestHost.Create();
        host.Load("escenajuego");
        var template = host.Controller<escena1>().lista[0];
        var baker = new StaticBaker(AnyKind);
        var known = new Dictionary<int, List<BakedGeometry>>();
        var fromTemplate = baker.Bind(template.Prototype, known, out var first);
        var copy = host.Scene!.Spawn(template, Vector3.Zero);
        var fromCopy = baker.Bind(copy, known, out var reused);
        Assert.False(first);
        Assert.True(reused);
        Assert.Same(fromTemplate.Geometry, fromCopy.Geometry);
        Assert.All(fromCopy.Objects, o => Assert.Same(copy, Ancestor(o)));
    }

    private static SceneObject Ancestor(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    [Fact]
    public void An_object_that_moves_after_the_bake_is_left_loose_from_then_on()
    {
        var host = TestHost.Create();
        host.Load("escenajuego");
        var sector = host.Scene!.Roots.First(r => r.Name == "sectora");
        var baker = new StaticBaker(AnyKind);
        var known = new Dictionary<int, List<BakedGeometry>>();
        var bake = baker.Bind(sector, known, out _);
        var building = bake.Objects.Skip(1).First(o => o.Model != null);
        building.Translate(new Vector3(0, 0, 1));
        Assert.False(bake.StillValid(out var moved));
        Assert.Same(building, moved);
        baker.Moving.Add(moved!);
        var again = baker.Bind(sector, known, out _);
        Assert.Contains(building, again.Loose);
        Assert.Equal(bake.Geometry.Chunks.Sum(c => c.Triangles) - DrawnParts(building.Model!) * 12 - building.Children.Sum(ShownParts) * 12,
            again.Geometry.Chunks.Sum(c => c.Triangles));
        Assert.True(again.StillValid(out _));
    }

    [Fact]
    public void Hiding_or_destroying_a_merged_object_asks_for_a_new_bake()
    {
        var host = TestHost.Create();
        host.Load("escenajuego");
        var sector = host.Scene!.Roots.First(r => r.Name == "sectorb");
        var bake = new StaticBaker(AnyKind).Bind(sector, [], out _);
        var withModel = bake.Objects.Where(o => o.Model != null).Skip(3).Take(2).ToArray();
        withModel[0].Hide();
        Assert.False(bake.StillValid(out var moved));
        Assert.Null(moved);
        withModel[0].Show();
        Assert.True(bake.StillValid(out _));
        host.Scene.Destroy(withModel[1]);
        host.StepFrame();
        Assert.False(bake.StillValid(out _));
    }

    public static TheoryData<Vector3, Vector3, bool> Boxes() => new()
    {
        { new Vector3(-1, -1, 9), new Vector3(1, 1, 11), true },     // straight ahead
        { new Vector3(-1, -1, -11), new Vector3(1, 1, -9), false },  // behind
        { new Vector3(30, -1, 9), new Vector3(32, 1, 11), false },   // far to the right of a 50° view
        { new Vector3(-1, -1, 1200), new Vector3(1, 1, 1300), false }, // past the far plane
        { new Vector3(-1, -1, -1), new Vector3(1, 1, 1), true },     // around the eye
        { new Vector3(-100, -1, 50), new Vector3(100, 1, 60), true }, // wider than the view, crossing it
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_view_volume_keeps_what_it_touches_and_drops_what_lies_outside(Vector3 min, Vector3 max, bool seen)
    {
        var f = Frustum.ForCamera(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 50, 16 / 9f, 0.01f, 1000f);
        Assert.Equal(seen, f.Intersects(new Bounds(min, max)));
    }
}
