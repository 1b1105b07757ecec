using Licencia.Engine;

namespace Licencia.dev;

/// <summary>
/// What a scene's tool may do on the benchmark's tour: step, press by name, close an ad, page and
/// scroll, all through the driver so each frame is timed, and leave a note for the report.
/// </summary>
internal interface ITour
{
    SceneHost Host { get; }

    /// <summary>The scene on screen now.</summary>
    string Scene { get; }

    void Step(int n = 1);

    /// <summary>Presses the first pressable button of that name; false when none is.</summary>
    bool PressNamed(string name);

    /// <summary>Closes a full-screen ad once its close button shows; false when there is none to close.</summary>
    bool CloseAd();

    /// <summary>A key ("Left", "Right", "1" to "4"); true when it pressed a button.</summary>
    bool Key(string key);

    /// <summary>The wheel over a named scroll view.</summary>
    void Wheel(string view, int notches);

    void Note(string text);
}
