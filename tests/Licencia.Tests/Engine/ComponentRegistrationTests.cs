using System.Numerics;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.Tests.Engine;

/// <summary>Every component the host runs is known to its scene however late it was added, so none stands still.</summary>
public class ComponentRegistrationTests
{
    public static TheoryData<string> Scenes => [.. SceneCatalog.Names];

    /// <summary>The components of the loaded scene that the host does not run, as "path: kind".</summary>
    private static List<string> Unrun(Scene scene)
    {
        var missing = new List<string>();
        foreach (var o in scene.All())
        {
            if (o.Animator != null && !scene.animators.Contains(o.Animator)) missing.Add($"{o.Path}: animator");
            if (o.Music != null && !scene.music.Contains(o.Music)) missing.Add($"{o.Path}: music");
            if (o.Light != null && !scene.lights.Contains(o)) missing.Add($"{o.Path}: light");
            if (o.Trigger != null && !scene.triggers.Contains(o)) missing.Add($"{o.Path}: trigger");
            if (o.Collider != null && !scene.colliders.Contains(o)) missing.Add($"{o.Path}: collider");
            if (o.Chase != null && !scene.chasers.Contains(o)) missing.Add($"{o.Path}: chasing camera");
        }
        return missing;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_component_of_every_scene_is_run_by_the_host(string name)
    {
        var host = TestHost.Create();
        host.Load(name);
        Assert.Equal(name, host.Scene!.Name);
        Assert.Empty(Unrun(host.Scene));

        // Every clip under way moves on with the frame.
        var playing = host.Scene.All().Select(o => o.Animator).OfType<AnimationPlayer>()
            .Where(a => a.Current != null && !a.Finished).Select(a => (a, a.Time)).ToList();
        host.StepFrame();
        Assert.Equal(name, host.Scene.Name);
        foreach (var (a, before) in playing)
        {
            // A looping clip may wrap, and a step may start another clip; a clip left standing shows neither.
            Assert.True(a.Time != before, $"{a.Owner.Path} did not advance its clip {a.State}");
        }

        host.StepFrames(200);
        if (host.Scene.Name == name) Assert.Empty(Unrun(host.Scene));
    }

    [Fact]
    public void Components_set_on_an_object_already_in_the_scene_join_and_leave_its_lists()
    {
        SceneObject? box = null;
        var host = new SceneHost(seed: 1);
        host.Register("a", b => box = b.Root("caja"));
        host.Load("a");
        var scene = host.Scene!;
        var o = box!;
        var anim = o.AddAnimator();
        anim.AddClip(AnimationClip.Of("ir", "", TrackProperty.Position, (0, Vector3.Zero), (1, new Vector3(10, 0, 0))));
        anim.Default("ir");
        o.AddLight(5);
        o.AddMusic("menu");
        o.Trigger = new TriggerZone();
        o.Collider = new BoxCollider();
        Assert.Empty(Unrun(scene));
        host.StepFrames(25);
        Assert.InRange(o.Position.X, 4, 6);

        o.Trigger = null;
        o.Collider = null;
        Assert.DoesNotContain(o, scene.triggers);
        Assert.DoesNotContain(o, scene.colliders);
        var replaced = o.AddAnimator();
        Assert.Equal([replaced], scene.Animators);
    }
}
