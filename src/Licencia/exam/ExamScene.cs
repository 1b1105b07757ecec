using Licencia.Engine;

namespace Licencia.exam;

public static class ExamScene
{
    public static void Build(SceneBuilder b) => frame.Placeholder.Build(b, "Examen práctico");
}
