using Licencia.Signs;

namespace Licencia.host;

/// <summary>
/// The window needs every font and picture it ships with. A partial install would otherwise draw in
/// raylib's pixel font with blank signs and one complaint per picture, so it is refused up front.
/// </summary>
internal static class InstallCheck
{
    internal static readonly string[] Fonts = ["fonts/NotoSans-Regular.ttf", "fonts/NotoSans-Bold.ttf"];

    /// <summary>Null when the assets folder under <paramref name="root"/> is whole; otherwise what is missing, the detail of the broken-install message.</summary>
    public static string? Problem(string root)
    {
        if (!Directory.Exists(root)) return $"the assets folder {root} is missing; reinstall Licencia";
        var missing = Fonts
            .Concat(SignManifest.AllAssets().Select(a => a + ".png"))
            .Where(f => !File.Exists(Path.Combine(root, f)))
            .ToList();
        if (missing.Count == 0) return null;
        var more = missing.Count > 1 ? $" and {missing.Count - 1} more" : "";
        return $"the assets folder {root} lacks {missing[0]}{more}; reinstall Licencia";
    }
}
