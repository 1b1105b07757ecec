namespace Licencia.Engine;

/// <summary>A clipped viewport over its first child (the content), scrolled by a scroll bar.</summary>
public sealed class ScrollView
{
    /// <summary>Height of the content in canvas units; the host's layout step measures it, the renderer only reads it.</summary>
    public float ContentHeight;
    /// <summary>0 = bottom, 1 = top, like the bar.</summary>
    public float Value = 1f;

    /// <summary>
    /// Canvas units over which content fades out into <see cref="FadeColor"/> at an edge with more
    /// content beyond it, so a line the edge crosses is never seen cut in half; 0 leaves edges hard.
    /// </summary>
    public float FadeBand;

    /// <summary>What lies behind the view, which its faded edges blend into.</summary>
    public Rgba FadeColor = Rgba.White;
}
