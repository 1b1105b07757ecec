using Licencia.Engine;

namespace Licencia.learning;

public static class TheoryScene
{
    public static void Build(SceneBuilder b) => frame.Placeholder.Build(b, "Teoría");
}
