namespace Licencia.Engine;

public sealed class ScrollBar
{
    internal ScrollBar(SceneObject owner, ScrollView view)
    {
        Owner = owner;
        View = view;
    }

    public SceneObject Owner { get; }
    public ScrollView View { get; }

    /// <summary>1 is the top of the content, 0 the bottom; values past either end clamp.</summary>
    public float Value
    {
        get => View.Value;
        set => View.Value = Math.Clamp(value, 0f, 1f);
    }
}
