using Licencia.Engine;

namespace Licencia.priority;

public static class PriorityScene
{
    public static void Build(SceneBuilder b) => frame.Placeholder.Build(b, "Prioridad de paso");
}
