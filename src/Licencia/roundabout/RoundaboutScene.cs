using Licencia.Engine;

namespace Licencia.roundabout;

public static class RoundaboutScene
{
    public static void Build(SceneBuilder b) => frame.Placeholder.Build(b, "Rotondas");
}
