using System.Numerics;
using Licencia.Engine;

namespace Licencia.priority;

/// <summary>
/// The colour's name written on each car, kept over the car as it drives, so a learner who does not
/// tell the colours apart still knows which car the button beside it names.
/// </summary>
public sealed class CarTags : Controller
{
    /// <summary>How high over the road the tag sits: on the car's body.</summary>
    public const float Height = 1.1f;

    private readonly List<(SceneObject Car, SceneObject Tag)> tags = [];

    public IReadOnlyList<(SceneObject Car, SceneObject Tag)> Tags => tags;

    public void Add(SceneObject car, SceneObject tag) => tags.Add((car, tag));

    public override void Start() => Follow();

    public override void FixedStep() => Follow();

    private void Follow()
    {
        foreach (var (car, tag) in tags)
        {
            var at = PriorityScene.Project(car.Position + new Vector3(0, Height, 0));
            tag.Position = new Vector3(at.X, at.Y, tag.Position.Z);
        }
    }
}
