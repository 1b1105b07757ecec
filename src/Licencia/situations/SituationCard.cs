using Licencia.Engine;
using Licencia.frame;
using Licencia.questions;

namespace Licencia.situations;

/// <summary>
/// A question's situation drawn in a 3D view inside a card: the view, the rule's line under it and
/// "Ver de nuevo", the situation staged for the question shown, and its replay once answered. The
/// practice round, the review of the day and the simulacro (its questions and its review) share it.
/// What each option of the question names in the rules is worked out when the question is shown, so
/// answering does no more than start the replay.
/// </summary>
public sealed class SituationCard
{
    public const string Again = "Ver de nuevo";

    private readonly int[] options = new int[4];
    private readonly UiTheme theme;

    private SituationCard(SceneObject panel, TextLabel rule, SceneObject again, ReplayCaption caption, (float, float, float, float) open)
    {
        Open = open;
        Caption = caption;
        theme = panel.Theme;
        Panel = panel;
        View = panel.View!;
        Rule = rule;
        RuleBar = rule.Owner.Parent!;
        AgainButton = again;
    }

    /// <summary>The part of the view no bar or button covers, in fractions of its width and height from the top left: where the picture frames what the question is about.</summary>
    public (float Left, float Top, float Right, float Bottom) Open { get; }

    /// <summary>The panel that holds the view; shown only while a situation is.</summary>
    public SceneObject Panel { get; }

    public WorldView View { get; }

    /// <summary>The rule in one line, on a bar along the view's foot, once answered.</summary>
    public TextLabel Rule { get; }

    public SceneObject RuleBar { get; }

    public SceneObject AgainButton { get; }

    /// <summary>Over the view's top left after a wrong answer: which part of the replay is playing.</summary>
    public ReplayCaption Caption { get; }

    /// <summary>The situation on screen, or null.</summary>
    public SituationPlay? Play { get; private set; }

    /// <summary>The template a question's picture names, or null for a sign or no picture.</summary>
    public static string? Template(Question q)
    {
        ArgumentNullException.ThrowIfNull(q);
        return q.Picture != null && q.Picture.StartsWith(Bank.SituationPrefix, StringComparison.Ordinal) ? q.Picture[Bank.SituationPrefix.Length..] : null;
    }

    /// <summary>
    /// The view <paramref name="w"/> by <paramref name="h"/> centred at (x, y) of its parent, with its
    /// rule bar and "Ver de nuevo"; the names take <paramref name="suffix"/> where a page has several.
    /// </summary>
    public static SituationCard Build(SceneObject parent, string suffix, float x, float y, float w, float h, Action again, float textSize = 19, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var view = Ui.Panel(parent, "vistasituacion" + suffix, x, y, w, h, Palette.SkyDark, 0, shadow: true);
        view.Rect!.Raycast = false;
        view.View = new WorldView();
        // Two lines of the rule as built; at a larger text, three at the full size.
        var barH = scale > 1 ? MathF.Round((2 * 1.15f + 1) * textSize * scale + 10) : MathF.Round(textSize * 60 / 19);
        var bar = Ui.Panel(view, "reglasituacion" + suffix, 0, h / 2 - barH / 2, w, barH, Palette.CardOf(parent.Theme, Palette.Paper.WithAlpha(0.94f)), 0);
        bar.Rect!.Raycast = false;
        var rule = Ui.Label(bar, "textoregla" + suffix, 0, 0, w - 24, barH - 4, "", textSize, parent.Theme.Text, bold: true);
        // The button widens with a larger text, so its caption keeps to one line at the full size.
        var buttonW = 184 + 90 * (MathF.Max(1, scale) - 1) * 2;
        var button = Ui.Button(view, "cmdvernuevo" + suffix, w / 2 - 8 - buttonW / 2, -h / 2 + 32, buttonW, 48, Again, ButtonStyle.Secondary, "icons/reintentar", textSize: 19);
        button.Button!.Bind(again);
        // Across from "Ver de nuevo", on the same row at the view's top.
        var captionW = (220 + 20 * textSize / 19) * MathF.Max(1, scale);
        // Where both do not fit side by side, the caption takes the row under the button.
        var captionY = captionW + buttonW + 24 > w ? -h / 2 + 32 + 56 : -h / 2 + 32;
        var caption = ReplayCaption.Build(view, "textofase" + suffix, -w / 2 + 8 + captionW / 2, captionY, captionW, MathF.Round(textSize * MathF.Max(1, scale) * 1.6f + 12), textSize * MathF.Max(1, scale));
        view.Hide();
        // Below the row of "Ver de nuevo" and above the rule's bar, with a little room to spare.
        var open = (0.03f, (32 + 24 + 6) / h, 0.97f, 1 - (barH + 6) / h);
        return new SituationCard(view, rule, button, caption, open);
    }

    /// <summary>
    /// Draws the question's situation with <paramref name="seed"/> in place of what the view showed, still
    /// until answered; a question without one takes any situation away. True when one is drawn.
    /// </summary>
    public bool Show(Scene scene, Question q, int seed)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(q);
        if (Template(q) is not { } name)
        {
            Clear(scene);
            return false;
        }
        var staged = Situations.Stage(name, seed);
        Stage(scene, staged);
        Play!.Warm();
        for (var k = 0; k < options.Length; k++) options[k] = k < q.Options.Count ? SituationPhrases.Option(staged.Drawn, q.Options[k]) : SituationPhrases.None;
        // Under the hidden bar already, so a page can lay it out before the answer shows it.
        Rule.SetText(staged.Verdict.Reason);
        RuleBar.Hide();
        AgainButton.Hide();
        Caption.Follow(null);
        Panel.Show();
        return true;
    }

    /// <summary>Draws a staged situation in the view, framed to its open part, in place of what it showed.</summary>
    public SituationPlay Stage(Scene scene, Staged staged)
    {
        Play = SituationScene.Show(scene, View, staged, Open);
        return Play;
    }

    /// <summary>Takes the situation away and hides the view.</summary>
    public void Clear(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Play != null) SituationScene.Clear(scene, View);
        Play = null;
        Panel.Hide();
    }

    /// <summary>
    /// Plays what the answer leads to (<paramref name="given"/> is the question's option, -1 for none),
    /// with the rule in one line in the colour of the verdict and "Ver de nuevo".
    /// </summary>
    public void Answer(int given, bool right)
    {
        if (Play is not { } s) return;
        s.Answer(right ? s.Staged.Verdict.Answer : given >= 0 && given < options.Length ? options[given] : SituationPhrases.None, right);
        Rule.SetText(s.Staged.Verdict.Reason);
        Rule.SetColor(right ? theme.Right : theme.Wrong);
        RuleBar.Show();
        AgainButton.Show();
        Caption.Follow(s);
    }

    public void Replay()
    {
        Play?.Replay();
        if (Play != null) Caption.Follow(Play);
    }

    /// <summary>
    /// A reviewed question's picture: its situation, replaying what the answer led to (the right order
    /// when none was given, <paramref name="given"/> -1), or else its sign in <paramref name="frame"/>;
    /// neither when it has no picture. A situation is never handed to the sign slot, which cannot draw it.
    /// </summary>
    public void Review(Scene scene, Question q, int seed, int given, SceneObject frame, SceneObject picture)
    {
        ArgumentNullException.ThrowIfNull(q);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(picture);
        if (Show(scene, q, seed))
        {
            Answer(given < 0 ? q.Answer : given, given < 0 || given == q.Answer);
            frame.Hide();
        }
        else if (q.Picture != null)
        {
            ReviewCard.ShowPicture(picture, q.Picture);
            frame.Show();
        }
        else
        {
            frame.Hide();
        }
    }

    /// <summary>Blinks the lamps and runs the replay.</summary>
    public void Step(float dt)
    {
        Play?.Step(dt);
        if (Play != null) Caption.Follow(Play);
    }
}
