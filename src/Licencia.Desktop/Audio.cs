using System.Runtime.InteropServices;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>Plays the scene's music source as a looping stream; silent when there is no audio device.</summary>
internal sealed unsafe class Audio : IDisposable
{
    private readonly Func<string, byte[]?> tracks;
    private readonly Dictionary<string, (Music Music, GCHandle Data)> loaded = [];
    private string? current;
    private bool playing;
    private float volume;
    private bool enabled;

    public Audio(Func<string, byte[]?> tracks) => this.tracks = tracks;

    /// <summary>Whether a sound device opened (after <see cref="Init"/>).</summary>
    public bool Enabled => enabled;

    public void Init()
    {
        // raylib logs to stdout, which is the driver's reply channel; the line below says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietAlsa();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        enabled = Raylib.IsAudioDeviceReady();
        if (!enabled) Console.Error.WriteLine(Messages.NoSound.Line("no audio device; running silent"));
    }

    /// <summary>
    /// Without a sound card ALSA writes some thirty lines to stderr while the sound library probes its
    /// devices; the one line above says all a user needs, so its error handler is replaced by a silent one.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsaError);
    }

    // ALSA's handler is variadic; the extra arguments are the caller's to clean up, so a fixed signature is safe.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format)
    {
    }

    public void Update(Scene? scene, float dt)
    {
        if (!enabled) return;
        var src = scene?.Music;
        var want = src?.Track;
        if (want != current)
        {
            if (current != null && loaded.TryGetValue(current, out var old)) Raylib.StopMusicStream(old.Music);
            current = want;
            volume = 0;
            playing = false;
        }
        if (!playing && current != null && Get(current) is { } m)
        {
            Raylib.PlayMusicStream(m);
            playing = true;
        }
        if (current == null || !loaded.TryGetValue(current, out var cur)) return;
        // A short fade instead of a hard cut when the toggle changes the volume.
        var target = src!.Volume;
        var stepV = dt * 4f;
        volume = volume < target ? MathF.Min(target, volume + stepV) : MathF.Max(target, volume - stepV);
        Raylib.SetMusicVolume(cur.Music, volume * 0.55f);
        Raylib.UpdateMusicStream(cur.Music);
    }

    private Music? Get(string track)
    {
        if (loaded.TryGetValue(track, out var e)) return e.Music;
        byte[]? wav;
        try
        {
            wav = tracks(track);
        }
        catch (ArgumentException)
        {
            wav = null;
        }
        if (wav == null) return null;
        // The stream reads from this memory for as long as it plays.
        var handle = GCHandle.Alloc(wav, GCHandleType.Pinned);
        var ext = ".wav"u8;
        Music music;
        fixed (byte* x = ext)
        {
            var withZero = stackalloc byte[5];
            for (var i = 0; i < 4; i++) withZero[i] = x[i];
            withZero[4] = 0;
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)withZero, (byte*)handle.AddrOfPinnedObject(), wav.Length);
        }
        music.Looping = true;
        loaded[track] = (music, handle);
        return music;
    }

    public void Dispose()
    {
        foreach (var (m, h) in loaded.Values)
        {
            Raylib.UnloadMusicStream(m);
            h.Free();
        }
        loaded.Clear();
        if (enabled) Raylib.CloseAudioDevice();
        enabled = false;
    }
}
