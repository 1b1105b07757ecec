/*
 * Loads the scenes of the catalogue one by one and uses reflection to compare what their
 * controllers hold with what the scene contains. It covers object fields, button bindings, music
 * tracks, templates and pictures. Templates are not part of the scene's object tree, so
 * TemplatesOf gathers them from the controllers' fields and Walk lists the objects inside each
 * prototype. A last class checks that faulty scenes and bindings fail early with a telling
 * message.
 */
using System.Reflection;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.Tests.Frame;

/// <summary>Every scene's data against its controllers: lookups find objects, bindings name real handlers.</summary>
public class SceneDataTests
{
    /// <summary>
    /// One row per catalogue name, so a newly catalogued scene is tested without a change here.
    /// </summary>
    public static TheoryData<string> Scenes => [.. SceneCatalog.Names];

    // What a controller's public fields hold of its scene: looked up at set-up or set by the scene data.
    private static readonly Type[] SceneDataTypes =
        [typeof(SceneObject), typeof(TextLabel), typeof(AnimationPlayer), typeof(LightSource), typeof(ScrollBar), typeof(MusicSource)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_data_field_is_set_once_set_up_ran(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        foreach (var c in host.Scene!.Controllers)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // The declared type must be exactly one from the list; lists, templates and
                // derived types are passed over here.
                if (!SceneDataTypes.Contains(f.FieldType)) continue;
                Assert.True(f.GetValue(c) != null, $"{scene}: {c.ControllerName}.{f.Name} was not set at set-up");
            }
        }
    }

    /// <summary>
    /// A scene without music passes only if it is the launch scene, so a forgotten track fails
    /// instead of going unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_plays_a_track_the_synthesiser_makes(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        // The launch scene is silent; every other scene's music must exist, or it would play nothing.
        if (host.Scene!.Music is { } music) Assert.Contains(music.Track, Licencia.Desktop.MusicSynth.Tracks);
        else Assert.Equal(SceneCatalog.Launch, scene);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_binding_names_a_public_handler_of_its_controller(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        var buttons = host.Scene!.All().Where(o => o.Button != null).ToList();
        foreach (var b in buttons)
        {
            foreach (var binding in b.Button!.Bindings)
            {
                // Bindings hold the handler's name, so it is looked up as a press would need it:
                // public, on the instance and without parameters. A private, static or misspelt
                // handler gives null.
                var m = binding.Controller.GetType().GetMethod(binding.Handler, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                Assert.True(m != null && m.ReturnType == typeof(void), $"{scene}: {b.Path} binds {binding.Qualified}, which is not a public handler");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_is_bound_to_a_handler(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        // Templates' buttons too: a copy carries its template's bindings.
        var objects = host.Scene!.All().Concat(TemplatesOf(host).SelectMany(t => Walk(t.Prototype)));
        foreach (var b in objects.Where(o => o.Button != null))
        {
            // An unbound button would look normal and do nothing, which no other check here would
            // notice.
            Assert.True(b.Button!.Bindings.Count > 0, $"{scene}: button {b.Path} runs nothing when pressed");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_template_a_controller_holds_is_set(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        foreach (var c in host.Scene!.Controllers)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var v = f.GetValue(c);
                // Judged by the declared type, since a null value no longer tells what the field
                // was meant to hold.
                if (f.FieldType == typeof(Template)) Assert.True(v != null, $"{scene}: {c.ControllerName}.{f.Name} has no template");
                // A list is walked as it is, a single template is wrapped in a list of one, and
                // null or another kind of value gives nothing to walk.
                foreach (var t in v as IEnumerable<Template> ?? (v is Template one ? [one] : []))
                {
                    // The window prepares the pictures of the templates its scene lists, before they are spawned.
                    Assert.True(t == null || host.Scene.Templates.Contains(t), $"{scene}: {c.ControllerName}.{f.Name} holds {t}, which its scene does not list");
                }
                // Also goes by the declared type, so a list that is itself null fails. Null
                // entries, let through by the loop above, are caught here.
                if (typeof(IEnumerable<Template>).IsAssignableFrom(f.FieldType))
                {
                    var list = (IEnumerable<Template>?)v;
                    Assert.True(list != null && list.Any() && list.All(t => t != null), $"{scene}: {c.ControllerName}.{f.Name} is empty");
                }
            }
            if (c is Licencia.learning.SignCatalogue cat) AssertCatalogueTemplates(scene, cat);
        }
    }

    // The steps find the copy to remove only by name: template k of the sign list is named k+1,
    // the background list's first template is the background copy's name without the suffix.
    private static void AssertCatalogueTemplates(string scene, Licencia.learning.SignCatalogue cat)
    {
        // Field names differ between catalogues, so the two template lists are found by type and
        // told apart by size.
        var fields = cat.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(List<Template>)).Select(f => (List<Template>)f.GetValue(cat)!).ToList();
        // The sign list is the only one with more than one entry and the background list the only
        // one with exactly one; a third such list would make Assert.Single fail.
        var signs = Assert.Single(fields, l => l.Count > 1);
        var background = Assert.Single(fields, l => l.Count == 1);
        // Spare sign templates are allowed, but a title without a template is not.
        Assert.True(signs.Count >= cat.Titles.Count, $"{scene}: {cat.ControllerName} has {signs.Count} sign templates for {cat.Titles.Count} titles");
        // Index 0 must be named "1" and index 11 "12"; a list out of order would have the wrong
        // copy removed.
        for (var k = 0; k < signs.Count; k++) Assert.Equal((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), signs[k].Name);
        // A spawned copy carries its template's name followed by "(Clone)", and BackgroundCopy
        // must be that full name.
        Assert.Equal(cat.BackgroundCopy, background[0].Name + "(Clone)");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_picture_a_scene_names_is_in_the_sign_library(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        var known = Licencia.Signs.SignManifest.AllAssets().ToHashSet();
        // Pictures inside templates count too: they show only once a controller spawns them.
        var objects = host.Scene!.All().Concat(TemplatesOf(host).SelectMany(t => Walk(t.Prototype)));
        foreach (var o in objects)
        {
            foreach (var t in Pictures(o))
            {
                // Listed and present on disk are separate conditions: a manifest entry can exist
                // without its file, so both are tested.
                Assert.True(known.Contains(t), $"{scene}: {o.Path} shows unknown picture {t}");
                Assert.True(File.Exists(Licencia.Signs.SignRasterizer.PathOf(t)), $"{scene}: {o.Path} shows {t}, which has no file");
            }
        }
    }

    /// <summary>
    /// A picture can sit on the object's rectangle, on parts of its model, or both; objects with
    /// neither yield nothing.
    /// </summary>
    private static IEnumerable<string> Pictures(SceneObject o)
    {
        if (o.Rect?.Texture is { } t) yield return t;
        foreach (var p in o.Model?.Parts ?? [])
        {
            if (p.Texture != null) yield return p.Texture;
        }
    }

    /// <summary>
    /// Reads non-public fields too, which the public-field check above does not. Reflection leaves
    /// out private fields declared in a base class, and a template held in two fields is returned
    /// twice.
    /// </summary>
    internal static IEnumerable<Template> TemplatesOf(SceneHost host)
    {
        foreach (var c in host.Scene!.Controllers)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                switch (f.GetValue(c))
                {
                    case Template t: yield return t; break;
                    case IEnumerable<Template> list:
                        foreach (var t in list.Where(t => t != null)) yield return t;
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The object itself comes first, then its descendants depth first, so the root of a prototype
    /// is checked as well.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(SceneObject o) => o.Children.SelectMany(Walk).Prepend(o);
}

/// <summary>
/// Mistakes in building a scene must surface while it is built or loaded, not at the first click.
/// </summary>
public class SetUpFaultTests
{
    [Fact]
    public void A_scene_without_its_strip_fails_at_set_up_and_names_the_missing_object()
    {
        var host = TestHost.Create();
        // The scene has a root and a controller only, so the controller's look-up of the strip
        // finds nothing and Load throws.
        host.Register("sinbarra", b => b.Controller(b.Root("escena"), new Licencia.learning.teori()));
        var e = Assert.Throws<InvalidOperationException>(() => host.Load("sinbarra"));
        Assert.Contains("'cmdabajo'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_binding_must_name_a_controller_method_not_a_lambda()
    {
        // A binding is later found by its handler's name on a controller, and a lambda has no such
        // name to give.
        var e = Assert.Throws<ArgumentException>(() => new Button().Bind(() => { }));
        Assert.Contains("lambda", e.Message, StringComparison.Ordinal);
    }
}
