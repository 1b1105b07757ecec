using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>
/// The shader for fills without a picture: the canvas's panels, lines and backdrop, and the 3D pass's
/// sky and panel masks. raylib's own shader reads its plain white texel for every such pixel, which a
/// software renderer pays for; the colour is the same without it. Until it is made (after the first
/// frame) everything goes through raylib's shader.
/// </summary>
internal sealed class FlatShading
{
    private Shader shader;
    private bool ready, on;

    /// <summary>
    /// Makes the shader and draws with it once, into the back buffer before it is cleared: a software
    /// renderer compiles a shading path the first time it runs. Needs the GL context.
    /// </summary>
    public void Load()
    {
        if (ready) return;
        shader = Raylib.LoadShaderFromMemory(ShaderSources.FlatVertex, ShaderSources.FlatFragment);
        ready = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ready) return;
        Use(true);
        Raylib.DrawRectangle(0, 0, 1, 1, Color.White);
        Use(false);
    }

    /// <summary>Switches between this shader and raylib's; a switch draws what was batched.</summary>
    public void Use(bool flat)
    {
        if (flat == on || !ready) return;
        if (flat) Raylib.BeginShaderMode(shader);
        else Raylib.EndShaderMode();
        on = flat;
    }

    public void Unload()
    {
        if (!ready) return;
        Use(false);
        Raylib.UnloadShader(shader);
        ready = false;
    }
}
