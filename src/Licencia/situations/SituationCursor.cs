namespace Licencia.situations;

/// <summary>Which template the viewing scene shows; it outlives a scene load, so paging reloads the scene on the next one.</summary>
public sealed class SituationCursor
{
    public int Index { get; private set; }

    public SituationTemplate Current => SituationTemplates.All[Index];

    public void Step(int by)
    {
        var n = SituationTemplates.All.Length;
        Index = ((Index + by) % n + n) % n;
    }

    public void Show(string name) => Index = Math.Max(0, Array.FindIndex(SituationTemplates.All, t => t.Name == name));
}
