using System.Numerics;
using Licencia.Engine;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Situations;

/// <summary>
/// Every situation, whatever its seed draws, shows what its rule reads: the road users the question names
/// stand inside the view and clear of the panels over it (in the viewer at 16:9 and at 4:3, and in the
/// question cards), and each sign or light that decides it turns its face to the camera.
/// </summary>
public class SituationFramingTests
{
    /// <summary>How far from square to the camera a sign's or light's face may stand and still read.</summary>
    private const float FaceLimit = 60;

    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private static readonly (int W, int H)[] Windows = [(1280, 720), (1024, 768)];

    /// <summary>What lies over the viewer's 3D view: the question, its buttons, the rule's line, the options, the paging arrows, the strip's button.</summary>
    private static readonly string[] ViewerPanels =
        ["pregunta", "cmdvernuevo", "regla", "cmdopcion1", "cmdopcion2", "cmdopcion3", "cmdopcion4", "cmdanterior", "cmdsiguiente", "cmdabajo"];

    private sealed class Idle : Controller
    {
        public void vernuevo() { }
    }

    public static TheoryData<string> Templates() => [.. SituationTemplates.All.Select(t => t.Name)];

    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    internal record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        public readonly bool Holds(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    }

    private static Box BoxOf(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var half = o.Rect!.LaidSize / 2;
        return new Box(o.Name, new Vector2(c.X, c.Y) - half, new Vector2(c.X, c.Y) + half);
    }

    /// <summary>A point of the world where the camera shows it on the canvas, inside <paramref name="area"/> (the view's canvas box); null behind the camera.</summary>
    internal static Vector2? OnCanvas(Vector3 p, SceneObject cam, Box area)
    {
        var size = area.Max - area.Min;
        var aspect = size.X / size.Y;
        var f = CameraRig.Forward(cam.Rotation);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        var d = p - cam.Position;
        var z = Vector3.Dot(d, f);
        if (z < 0.1f) return null;
        var t = MathF.Tan(cam.Camera!.VerticalFov(aspect) * MathF.PI / 360f);
        var x = Vector3.Dot(d, r) / (z * t * aspect);
        var y = Vector3.Dot(d, u) / (z * t);
        return area.Min + size * new Vector2((1 + x) / 2, (1 - y) / 2);
    }

    /// <summary>Points through the body of a road user the question names: a grid over its box; of a train, over its front carriage.</summary>
    private static IEnumerable<Vector3> Body(Actor a)
    {
        var height = a.Kind switch { Kind.Truck => 3f, Kind.Train => 3.5f, Kind.Pedestrian => 1.7f, Kind.Emergency => 2f, _ => 1.4f };
        var (mid, half) = a.Kind == Kind.Train ? (a.Half.Y - 5, new Vector2(a.Half.X, 5)) : (0f, a.Half);
        var turn = Matrix4x4.CreateRotationY(a.Yaw * MathF.PI / 180f);
        for (var i = -2; i <= 2; i++)
        for (var j = -2; j <= 2; j++)
        for (var k = 0; k <= 2; k++)
            yield return a.At + Vector3.Transform(new Vector3(half.X * i / 2f, height * k / 2f, mid + half.Y * j / 2f), turn);
    }

    /// <summary>Each road user the question names is wholly inside the view and under none of the panels.</summary>
    private static void AssertActorsClear(string at, Drawn d, SceneObject cam, Box area, List<Box> panels)
    {
        foreach (var a in d.Actors.Where(a => a.Caption.Length > 0))
        {
            foreach (var p in Body(a))
            {
                var q = OnCanvas(p, cam, area);
                Assert.True(q is { } s && area.Holds(s), $"{at}: {a.Name} reaches out of the view");
                var under = panels.FirstOrDefault(b => b.Holds(q!.Value));
                Assert.True(under.Name == null, $"{at}: {a.Name} is partly under {under.Name}");
            }
        }
    }

    /// <summary>Each deciding sign (its plate, the face nearest square of a two-faced one), the traffic light and the near Cruz de San Andrés: in view and facing the camera.</summary>
    private static void AssertFacesRead(string at, IEnumerable<SceneObject> roots, SceneObject cam, Box area)
    {
        var faces = new List<(string Name, List<(Vector3 At, Vector3 Normal)> Faces)>();
        foreach (var o in roots.SelectMany(Tree).Where(o => o.Model != null))
        {
            var m = o.WorldMatrix;
            if (o.Name.StartsWith("senal", StringComparison.Ordinal))
            {
                var plates = o.Model!.Parts.Where(p => p.Kind == PartKind.Quad && p.Texture != null && p.Rotation.X == 0)
                    .Select(p => (Vector3.Transform(p.Offset, m), Vector3.TransformNormal(Vector3.Transform(-Vector3.UnitZ, Matrix4x4.CreateRotationY(p.Rotation.Y * MathF.PI / 180f)), m))).ToList();
                if (plates.Count > 0) faces.Add((o.Name, plates));
            }
            else if (o.Name is "semaforo" or "cruz1")
            {
                // Their lamps and boards look towards -z of their post.
                faces.Add((o.Name, [(Vector3.Transform(new Vector3(0, 3.6f, 0), m), Vector3.TransformNormal(-Vector3.UnitZ, m))]));
            }
        }
        foreach (var (name, list) in faces)
        {
            var best = list.Min(f => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(f.Normal), Vector3.Normalize(cam.Position - f.At)), -1, 1)) * 180 / MathF.PI);
            Assert.True(best <= FaceLimit, $"{at}: {name} stands {best:0}° from facing the camera");
            var q = OnCanvas(list[0].At, cam, area);
            Assert.True(q is { } s && area.Holds(s), $"{at}: {name} is out of the view");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void In_the_viewer_at_16_9_and_4_3_the_named_road_users_stand_clear_and_the_deciding_signs_face_the_camera(string template)
    {
        foreach (var seed in Seeds)
        {
            var host = TestHost.Create(seed);
            host.Services.Get<SituationCursor>().Show(template);
            host.Load(SituationScene.Name);
            var d = host.Controller<situac>().Staged.Drawn;
            var cam = host.Scene!.MainCamera!;
            foreach (var (w, h) in Windows)
            {
                host.Window = (w, h);
                host.Layout();
                var (l, t, r, b) = Ui.Visible(w, h);
                var area = new Box("view", new Vector2(l, t), new Vector2(r, b));
                // A situation of two or three options has no buttons for the others.
                var panels = ViewerPanels.Select(n => host.Scene.Get(n)).OfType<SceneObject>().Select(BoxOf).ToList();
                Assert.Contains(panels, p => p.Name == "regla");
                var at = $"{template} (seed {seed}, {w}x{h})";
                AssertActorsClear(at, d, cam, area, panels);
                AssertFacesRead(at, host.Scene.Roots.Where(o => o.Space == Space.World), cam, area);
            }
        }
    }

    /// <summary>The least height, in canvas units (pixels at 1280x720), a deciding sign's plate is drawn at in the practice card: enough to tell a PARE from a CEDA EL PASO.</summary>
    private const float PlateMinHeight = 20;

    /// <summary>How tall each deciding sign's plate (its CEDA EL PASO or PARE, the face nearest square) is drawn in a view.</summary>
    private static IEnumerable<(string Name, float Height)> PlateHeights(IEnumerable<SceneObject> roots, SceneObject cam, Box area)
    {
        foreach (var o in roots.Where(o => o.Model != null && o.Name.StartsWith("senal", StringComparison.Ordinal) && o.Name.Skip(5).All(char.IsAsciiDigit)))
        {
            var m = o.WorldMatrix;
            var heights = o.Model!.Parts.Where(p => p.Kind == PartKind.Quad && p.Texture != null && p.Rotation.X == 0).Select(p =>
            {
                var top = OnCanvas(Vector3.Transform(p.Offset + new Vector3(0, p.Size.Y / 2, 0), m), cam, area);
                var foot = OnCanvas(Vector3.Transform(p.Offset - new Vector3(0, p.Size.Y / 2, 0), m), cam, area);
                return top is { } t && foot is { } f ? f.Y - t.Y : 0;
            });
            yield return (o.Name, heights.Max());
        }
    }

    [Fact]
    public void In_the_practice_card_every_deciding_sign_is_drawn_big_enough_to_read()
    {
        var (w, h) = (QuestionScene.SituationView.W, QuestionScene.SituationView.H);
        var small = new List<string>();
        var signs = 0;
        foreach (var t in SituationTemplates.All)
        {
            foreach (var seed in Seeds)
            {
                var scene = new Scene("tarjeta");
                var canvas = scene.Root("pantalla", Space.Ui);
                var card = SituationCard.Build(canvas, "", 640, 360, w, h, new Idle().vernuevo, 19);
                var play = card.Stage(scene, Licencia.situations.Situations.Stage(t.Name, seed * 7919));
                foreach (var (name, height) in PlateHeights(card.View.Roots, play.Camera, BoxOf(card.Panel)))
                {
                    signs++;
                    if (height < PlateMinHeight) small.Add($"{t.Name} (seed {seed * 7919}) {name}: {height:0.0}");
                }
            }
        }
        // The templates with a CEDA EL PASO or a PARE are measured at all.
        Assert.True(signs > 20, $"only {signs} deciding signs drawn");
        Assert.True(small.Count == 0, $"{small.Count} of {signs} plates under {PlateMinHeight}: " + string.Join("; ", small));
    }

    /// <summary>
    /// The least longest drawn extent, in canvas units (pixels at 1280x720), of each kind of named road user
    /// in the practice card: enough to tell one car from another and see its colour; a person on foot and a
    /// cyclist, smaller in the street, proportionally less.
    /// </summary>
    private static float MinExtent(Kind k) => k switch { Kind.Pedestrian => 18, Kind.Cyclist => 20, _ => 40 };

    /// <summary>The greatest distance on the canvas between two corners of a named road user's box as the camera draws it.</summary>
    private static float Extent(Actor a, SceneObject cam, Box area)
    {
        var (centre, half, height) = SituationDraw.Body(a);
        var turn = Matrix4x4.CreateRotationY(a.Yaw * MathF.PI / 180f);
        var corners = new List<Vector2>();
        foreach (var x in new[] { -1f, 1f })
        foreach (var z in new[] { -1f, 1f })
        foreach (var y in new[] { 0f, height })
            corners.Add(OnCanvas(a.At + Vector3.Transform(centre + new Vector3(x * half.X, y, z * half.Y), turn), cam, area) ?? area.Min);
        return corners.SelectMany(p => corners.Select(q => Vector2.Distance(p, q))).Max();
    }

    [Fact]
    public void In_the_practice_card_every_named_road_user_is_drawn_big_enough_to_tell_apart()
    {
        var (w, h) = (QuestionScene.SituationView.W, QuestionScene.SituationView.H);
        var small = new List<(float Share, string Text)>();
        var kinds = new HashSet<Kind>();
        foreach (var t in SituationTemplates.All)
        {
            foreach (var seed in Seeds)
            {
                var scene = new Scene("tarjeta");
                var canvas = scene.Root("pantalla", Space.Ui);
                var card = SituationCard.Build(canvas, "", 640, 360, w, h, new Idle().vernuevo, 19);
                var staged = Licencia.situations.Situations.Stage(t.Name, seed * 7919);
                var play = card.Stage(scene, staged);
                foreach (var a in staged.Drawn.Actors.Where(a => a.Caption.Length > 0))
                {
                    kinds.Add(a.Kind);
                    var e = Extent(a, play.Camera, BoxOf(card.Panel));
                    if (e < MinExtent(a.Kind)) small.Add((e / MinExtent(a.Kind), $"{t.Name} (seed {seed * 7919}) {a.Name}: {e:0.0}"));
                }
            }
        }
        // Every kind the templates name is measured.
        Assert.Equal(Enum.GetValues<Kind>().Length, kinds.Count);
        Assert.True(small.Count == 0, $"{small.Count} road users drawn too small, the worst first: " + string.Join("; ", small.OrderBy(s => s.Share).DistinctBy(s => s.Text.Split(' ')[0]).Select(s => s.Text)));
    }

    /// <summary>The cards a situation is drawn in: the practice and simulacro question's, and the simulacro review's row.</summary>
    public static TheoryData<float, float, float> Cards() => new()
    {
        { QuestionScene.SituationView.W, QuestionScene.SituationView.H, 19 },
        { 500, Licencia.mockexam.SimulacroScene.ReviewSituationH, 17 },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void In_a_question_card_the_named_road_users_stand_clear_of_its_rule_bar_and_its_button(float w, float h, float textSize)
    {
        foreach (var t in SituationTemplates.All)
        {
            foreach (var seed in Seeds)
            {
                var scene = new Scene("tarjeta");
                var canvas = scene.Root("pantalla", Space.Ui);
                var card = SituationCard.Build(canvas, "", 640, 360, w, h, new Idle().vernuevo, textSize);
                var staged = Licencia.situations.Situations.Stage(t.Name, seed * 7919);
                var play = card.Stage(scene, staged);
                var area = BoxOf(card.Panel);
                var panels = new List<Box> { BoxOf(card.RuleBar), BoxOf(card.AgainButton) };
                var at = $"{t.Name} (seed {seed * 7919}, card {w:0}x{h:0})";
                AssertActorsClear(at, staged.Drawn, play.Camera, area, panels);
                AssertFacesRead(at, card.View.Roots, play.Camera, area);
            }
        }
    }
}
