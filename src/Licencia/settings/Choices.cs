using Licencia.Engine;
using Licencia.frame;

namespace Licencia.settings;

/// <summary>
/// The learner's settings as the scenes use them, read from the settings store: a value out of its range
/// (or never written) reads as that key's default, and the other keys keep theirs.
/// </summary>
public sealed record Choices(int TextSize, bool Night, bool LessMotion, int Volume, bool Fullscreen)
{
    public static readonly int[] TextSizes = [100, 125, 150];
    public const int VolumeStep = 10;

    public static Choices Defaults { get; } = new(100, false, false, 100, false);

    public static Choices Read(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var v = settings.Values;
        int Or(string key, int fallback, Func<int, bool> valid) => v.TryGetValue(key, out var x) && valid(x) ? x : fallback;
        static bool Flag(int x) => x is 0 or 1;
        return new(
            Or(SettingKeys.tamanotexto, Defaults.TextSize, x => Array.IndexOf(TextSizes, x) >= 0),
            Or(SettingKeys.tema, 0, Flag) == 1,
            Or(SettingKeys.menosmovimiento, 0, Flag) == 1,
            Or(SettingKeys.volumen, Defaults.Volume, x => x is >= 0 and <= 100 && x % VolumeStep == 0),
            Or(SettingKeys.pantallacompleta, 0, Flag) == 1);
    }

    /// <summary>What the host itself carries out: text size, the theme the next scene is built in, less motion, full screen at start.</summary>
    public static void Apply(SceneHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var a = Read(host.Settings);
        host.TextScale = a.TextSize / 100f;
        host.Services.Add(Palette.For(a.Night));
        host.ReducedMotion = a.LessMotion;
        host.StartFullscreen = a.Fullscreen;
    }

    /// <summary>The music source's volume with the music on: the learner's volume.</summary>
    public static float MusicVolume(SettingsStore settings) => Read(settings).Volume / 100f;
}
