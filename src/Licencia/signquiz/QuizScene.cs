using Licencia.Engine;

namespace Licencia.signquiz;

public static class QuizScene
{
    public static void Build(SceneBuilder b) => frame.Placeholder.Build(b, "Test de señales");
}
