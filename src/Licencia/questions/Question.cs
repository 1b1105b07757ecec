namespace Licencia.questions;

/// <summary>
/// One question of the bank. <see cref="Answer"/> indexes <see cref="Options"/> as written; the scene
/// shuffles them. <see cref="Picture"/> is a sign of the sign library, or null.
/// </summary>
public sealed record Question(
    string Id,
    string Topic,
    string Text,
    IReadOnlyList<string> Options,
    int Answer,
    string Explanation,
    string Source,
    string? Picture)
{
    public string RightOption => Options[Answer];
}
