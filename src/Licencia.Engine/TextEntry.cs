namespace Licencia.Engine;

/// <summary>
/// A one-line field being typed into: the label that shows it, and what was typed. While the host holds
/// one, typed characters go to it and the keys that would press buttons (digits, Space, arrows) type instead.
/// </summary>
public sealed class TextEntry(TextLabel shown, string text, int maxLength = 400)
{
    public TextLabel Shown { get; } = shown;
    public string Text { get; private set; } = text;
    public int MaxLength { get; } = maxLength;

    /// <summary>Raised after every change, with the new text.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised once the host stops typing into it, however that came (Enter, Escape, another press, a scene load).</summary>
    public event Action? Ended;

    internal void End() => Ended?.Invoke();

    public void Type(string chars)
    {
        ArgumentNullException.ThrowIfNull(chars);
        foreach (var ch in chars)
        {
            if (char.IsControl(ch) || Text.Length >= MaxLength) continue;
            Text += ch;
        }
        Changed?.Invoke(Text);
    }

    public void Backspace()
    {
        if (Text.Length == 0) return;
        // A surrogate pair goes as one character.
        var cut = Text.Length >= 2 && char.IsLowSurrogate(Text[^1]) && char.IsHighSurrogate(Text[^2]) ? 2 : 1;
        Text = Text[..^cut];
        Changed?.Invoke(Text);
    }

    public void Set(string text)
    {
        Text = text ?? "";
        Changed?.Invoke(Text);
    }
}
