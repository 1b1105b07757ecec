using System.Globalization;
using System.Reflection;

namespace Licencia.Desktop;

/// <summary>
/// The 3D pass's shaders, kept as files beside this one and built into the assembly. The textured and
/// the plain shader light with the same function (lighting.glsl), and drop pixels at the same cutoff
/// the merge leaves faint parts out at.
/// </summary>
internal static class ShaderSources
{
    public static string TexturedVertex => Assemble("textured.vert", lit: false);
    public static string TexturedFragment => Assemble("textured.frag", lit: true);
    public static string PlainVertex => Assemble("plain.vert", lit: true);
    public static string PlainFragment => Assemble("plain.frag", lit: false);
    public static string FlatVertex => Assemble("flat.vert", lit: false);
    public static string FlatFragment => Assemble("flat.frag", lit: false);

    private static string Assemble(string name, bool lit)
    {
        var body = Read(name).Replace("ALPHA_CUTOFF", MaterialMerge.AlphaCutoff.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return "#version 330\n" + (lit ? Read("lighting.glsl") : "") + body;
    }

    private static string Read(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("shaders/" + name)
            ?? throw new InvalidOperationException($"shader {name} is not built into the assembly");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
