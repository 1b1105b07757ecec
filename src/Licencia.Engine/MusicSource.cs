/*
 * Ties a track name to its owner for good, with a volume that starts at 1.
 */
namespace Licencia.Engine;

public sealed class MusicSource
{
    internal MusicSource(SceneObject owner, string track)
    {
        Owner = owner;
        Track = track;
    }

    public SceneObject Owner { get; }
    public string Track { get; }
    public float Volume { get; set; } = 1f;
    public void SetVolume(float v) => Volume = v;
}
