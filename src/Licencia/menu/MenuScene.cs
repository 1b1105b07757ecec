using Licencia.Engine;

namespace Licencia.menu;

public static class MenuScene
{
    public static void Build(SceneBuilder b) => frame.Placeholder.Build(b, "Licencia");
}
