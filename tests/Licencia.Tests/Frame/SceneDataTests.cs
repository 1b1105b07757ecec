using System.Reflection;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.Tests.Frame;

/// <summary>Every scene's data against its controllers: lookups find objects, bindings name real handlers.</summary>
public class SceneDataTests
{
    public static TheoryData<string> Scenes => [.. SceneCatalog.Names];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_object_field_is_found_at_set_up(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        foreach (var c in host.Scene!.Controllers)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.FieldType != typeof(SceneObject)) continue;
                Assert.True(f.GetValue(c) != null, $"{scene}: {c.ControllerName}.{f.Name} was not found at set-up");
            }
        }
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
                var m = binding.Controller.GetType().GetMethod(binding.Handler, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                Assert.True(m != null && m.ReturnType == typeof(void), $"{scene}: {b.Path} binds {binding.Qualified}, which is not a public handler");
                Assert.Equal(binding.Handler, binding.Invoke.Method.Name);
                Assert.Same(binding.Controller, binding.Invoke.Target);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_picture_a_scene_names_is_in_the_sign_library(string scene)
    {
        var host = TestHost.Create();
        host.Load(scene);
        var known = Licencia.Signs.SignManifest.AllAssets().ToHashSet();
        foreach (var o in host.Scene!.All())
        {
            if (o.Rect?.Texture is { } t) Assert.True(known.Contains(t), $"{scene}: {o.Path} shows unknown picture {t}");
            foreach (var p in o.Model?.Parts ?? [])
            {
                if (p.Texture != null) Assert.True(known.Contains(p.Texture), $"{scene}: {o.Path} shows unknown picture {p.Texture}");
            }
        }
    }
}

public class SetUpFaultTests
{
    [Fact]
    public void A_scene_without_its_strip_fails_at_set_up_and_names_the_missing_object()
    {
        var host = TestHost.Create();
        host.Register("sinbarra", b => b.Controller(b.Root("escena"), new Licencia.frame.proximamente()));
        var e = Assert.Throws<InvalidOperationException>(() => host.Load("sinbarra"));
        Assert.Contains("'cmdabajo'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_binding_must_name_a_controller_method_not_a_lambda()
    {
        var e = Assert.Throws<ArgumentException>(() => new Button().Bind(() => { }));
        Assert.Contains("lambda", e.Message, StringComparison.Ordinal);
    }
}
