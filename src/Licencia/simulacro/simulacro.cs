using System.Globalization;
using System.Text;
using Licencia.Engine;
using Licencia.frame;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.mockexam;

/// <summary>
/// "Simulacro oficial": questions of every topic against a countdown, answered in any order and
/// changeable until handed in, with nothing judged before the end; then the score, the verdict at the
/// pass mark, the result per topic and a review of every question. The simulacro under way is written
/// to the store at every answer and mark (and its clock every few seconds), so it survives a kill.
/// </summary>
public sealed class simulacro : StripController
{
    /// <summary>Cells the number strip and the review are built with; a longer simulacro is cut to it.</summary>
    public const int MaxQuestions = 40;

    /// <summary>Exam time between two writes of the clock alone.</summary>
    public const long ClockSaveMs = 5000;

    private readonly Bank bank;
    private readonly ProgressStore store;
    private readonly List<Question> questions = [];
    private readonly List<int[]> orders = [];
    private int[] answers = [];
    private bool[] marked = [];
    private int current;
    private long leftMs;
    private long lastSavedMs;
    private int shownSecond = -1;
    private string[] clock = [];
    private string[] counters = [];
    private int seed;

    public simulacro(Bank bank, ProgressStore store, int count, int minutes, int passMark) : base(false)
    {
        this.bank = bank;
        this.store = store;
        Count = Math.Clamp(count, 1, MaxQuestions);
        Minutes = minutes;
        PassMark = Math.Clamp(passMark, 1, Count);
    }

    protected override StripRules Rules => StripRules.Theory;

    public int Count { get; }
    public int Minutes { get; }
    public int PassMark { get; }

    // Set by the scene data.
    public TextLabel textoreloj = null!;
    public TextLabel textocontador = null!;
    public TextLabel textopregunta = null!;
    public TextLabel textomarcar = null!;
    public TextLabel[] answerTexts = [];
    public SceneObject[] answerDots = [];
    public SceneObject[] answerRings = [];
    public SceneObject[] answerKeys = [];
    public SceneObject[] cells = [];
    public TextLabel[] cellTexts = [];
    public SceneObject[] cellBars = [];
    public SceneObject[] cellFlags = [];
    public TextLabel textoguardado = null!;
    public TextLabel textoaviso = null!;
    public TextLabel textoempezar = null!;
    public TextLabel textoconfirmar = null!;
    public TextLabel textoveredicto = null!;
    public TextLabel textopuntaje = null!;
    public TextLabel textotiempo = null!;
    public TextLabel textotemas = null!;
    public SceneObject iconoveredicto = null!;
    public SceneObject discoveredicto = null!;
    public ScrollBar scrollrevision = null!;
    public ScrollBar scrolltemas = null!;
    public SceneObject contenidorevision = null!;
    public ReviewRow[] rows = [];
    public SituationCard card = null!;

    // Looked up at set-up.
    public SceneObject inicio = null!;
    public SceneObject examen = null!;
    public SceneObject resultado = null!;
    public SceneObject panelentregar = null!;
    public SceneObject cmdcontinuar = null!;
    public SceneObject cmdempezar = null!;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public SceneObject imagenpregunta = null!;
    public SceneObject fondopregunta = null!;
    public SceneObject cmdmarcar = null!;
    public SceneObject cmdanterior = null!;
    public SceneObject cmdsiguiente = null!;

    // Typed results, read by the tests and the developer commands.

    /// <summary>The simulacro's questions, in the order asked.</summary>
    public IReadOnlyList<Question> Questions => questions;

    /// <summary>Per question, the bank's index of each option in the order the buttons show them.</summary>
    public IReadOnlyList<int[]> Orders => orders;

    /// <summary>Per question, the bank's index of the option chosen, or -1.</summary>
    public IReadOnlyList<int> Answers => answers;

    public IReadOnlyList<bool> Marked => marked;

    public int Current => current;

    public long LeftMs => leftMs;

    /// <summary>A simulacro is on screen and its clock runs.</summary>
    public bool Running => examen.ActiveSelf;

    /// <summary>The last result shown, or null before one.</summary>
    public FinishedSimulacro? Result { get; private set; }

    /// <summary>Why a saved simulacro was closed at set-up, or null.</summary>
    public string? Closed { get; private set; }

    public ProgressStore Store => store;

    /// <summary>The situation the question on screen shows in 3D, still until the end; or null.</summary>
    public SituationPlay? Situation => card.Play;

    /// <summary>The text size the page was built at.</summary>
    public float TextScale => Host.TextScale;

    /// <summary>
    /// The seed a question's situation is drawn from: one per simulacro, kept with it, so a question
    /// shows the same picture every time it is visited, after a restart too, and in the review.
    /// </summary>
    public int SeedOf(int slot) => 1 + (int)((uint)(seed * 7919 + slot * 104_729) % 999_999);

    public const string ClosedLine = "Tu simulacro sin terminar se cerró: algunas de sus preguntas ya no están en el banco.";
    public const string WhereLine = "La cantidad de preguntas, el tiempo y el puntaje para aprobar del examen real dependen de dónde lo rindas.";

    protected override void SetUp()
    {
        inicio = Require("inicio");
        examen = Require("examen");
        resultado = Require("resultado");
        panelentregar = Require("panelentregar");
        cmdcontinuar = Require("cmdcontinuar");
        cmdempezar = Require("cmdempezar");
        cmd1 = Require("cmd1");
        cmd2 = Require("cmd2");
        cmd3 = Require("cmd3");
        cmd4 = Require("cmd4");
        imagenpregunta = Require("imagenpregunta");
        fondopregunta = Require("fondopregunta");
        cmdmarcar = Require("cmdmarcar");
        cmdanterior = Require("cmdanterior");
        cmdsiguiente = Require("cmdsiguiente");
        var total = Minutes * 60;
        clock = new string[total + 1];
        for (var s = 0; s <= total; s++) clock[s] = Digits(s / 60).PadLeft(2, '0') + ":" + Digits(s % 60).PadLeft(2, '0');
        counters = new string[Count];
        for (var i = 0; i < Count; i++) counters[i] = "Pregunta " + Digits(i + 1) + " de " + Digits(Count);
        panelentregar.Hide();
        examen.Hide();
        resultado.Hide();
        ShowStart();
    }

    // The start page

    private void ShowStart()
    {
        var saved = store.SimulacroUnderWay();
        if (saved != null && !Restorable(saved))
        {
            store.DropSimulacro();
            Closed = ClosedLine;
            saved = null;
        }
        textoaviso.SetText(Closed ?? "");
        if (saved != null)
        {
            var answered = saved.Slots.Count(s => s.Answer >= 0);
            textoguardado.SetText("Tenés un simulacro sin terminar: " + Digits(answered) + " de " + Digits(saved.Slots.Count)
                + " respondidas, te quedan " + Clock(saved.LeftMs) + ".");
            cmdcontinuar.Show();
            cmdempezar.Position = cmdempezar.Position with { X = 200 };
            Ui.Restyle(cmdempezar, ButtonStyle.Secondary);
            textoempezar.SetText("Empezar uno nuevo");
        }
        else
        {
            textoguardado.SetText("");
            cmdcontinuar.Hide();
            // Alone, the way in stands in the middle and is the page's primary button.
            cmdempezar.Position = cmdempezar.Position with { X = 0 };
            Ui.Restyle(cmdempezar, ButtonStyle.Primary);
            textoempezar.SetText("Empezar simulacro");
        }
        examen.Hide();
        resultado.Hide();
        panelentregar.Hide();
        inicio.Show();
    }

    private bool Restorable(SavedSimulacro saved) => Restorable(bank, saved);

    /// <summary>Every saved question is still in the bank with the options it was shown with.</summary>
    public static bool Restorable(Bank bank, SavedSimulacro saved)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(saved);
        if (saved.Slots.Count == 0 || saved.Slots.Count > MaxQuestions) return false;
        foreach (var s in saved.Slots)
        {
            if (bank.Find(s.Question) is not { } q || s.Order.Length != q.Options.Count || s.Answer >= q.Options.Count) return false;
            var seen = new bool[q.Options.Count];
            foreach (var o in s.Order)
            {
                if (o < 0 || o >= seen.Length || seen[o]) return false;
                seen[o] = true;
            }
        }
        return true;
    }

    public void empezar()
    {
        if (!inicio.ActiveSelf && !resultado.ActiveSelf) return;
        questions.Clear();
        orders.Clear();
        questions.AddRange(SimulacroDraw.Draw(bank, Count, RandomRange));
        var list = new List<(string, int[])>(questions.Count);
        foreach (var q in questions)
        {
            var order = SimulacroDraw.OptionOrder(q, RandomRange);
            orders.Add(order);
            list.Add((q.Id, order));
        }
        answers = new int[questions.Count];
        Array.Fill(answers, -1);
        marked = new bool[questions.Count];
        leftMs = Minutes * 60_000L;
        seed = RandomRange(1, 1_000_000);
        store.BeginSimulacro(list, leftMs, seed);
        Open(0);
    }

    public void continuar()
    {
        if (!inicio.ActiveSelf || store.SimulacroUnderWay() is not { } saved || !Restorable(saved)) return;
        questions.Clear();
        orders.Clear();
        answers = new int[saved.Slots.Count];
        marked = new bool[saved.Slots.Count];
        for (var i = 0; i < saved.Slots.Count; i++)
        {
            var s = saved.Slots[i];
            questions.Add(bank.Find(s.Question)!);
            orders.Add(s.Order);
            answers[i] = s.Answer;
            marked[i] = s.Marked;
        }
        leftMs = Math.Max(0, saved.LeftMs);
        seed = saved.Seed;
        Open(Math.Clamp(saved.Current, 0, questions.Count - 1));
        if (leftMs == 0) Finish(timedOut: true);
    }

    private void Open(int at)
    {
        lastSavedMs = leftMs;
        shownSecond = -1;
        for (var i = 0; i < cells.Length; i++)
        {
            if (i < questions.Count)
            {
                cellTexts[i].SetText(Digits(i + 1));
                cells[i].Show();
            }
            else
            {
                cells[i].Hide();
            }
        }
        inicio.Hide();
        resultado.Hide();
        panelentregar.Hide();
        examen.Show();
        ShowClock();
        Go(at);
        for (var i = 0; i < questions.Count; i++) PaintCell(i);
    }

    // The exam

    public override void FixedStep()
    {
        if (resultado.ActiveSelf)
        {
            foreach (var r in rows) r.Situation.Step(DeltaTime);
            return;
        }
        if (!examen.ActiveSelf) return;
        card.Step(DeltaTime);
        if (panelsalir.ActiveSelf) return;
        leftMs -= (long)MathF.Round(DeltaTime * 1000);
        if (leftMs <= 0)
        {
            leftMs = 0;
            Finish(timedOut: true);
            return;
        }
        ShowClock();
        if (lastSavedMs - leftMs >= ClockSaveMs)
        {
            lastSavedMs = leftMs;
            store.SaveSimulacroTime(leftMs, current);
        }
    }

    private void ShowClock()
    {
        var s = (int)((leftMs + 999) / 1000);
        if (s == shownSecond) return;
        shownSecond = s;
        textoreloj.SetText(clock[Math.Clamp(s, 0, clock.Length - 1)]);
        // The last five minutes in the warning colour, and the word says it too.
        textoreloj.SetColor(s <= 300 ? Owner.Theme.Wrong : Owner.Theme.Text);
    }

    /// <summary>Minutes and seconds, the seconds rounded up: "45:00".</summary>
    public static string Clock(long ms)
    {
        var s = (int)((Math.Max(0, ms) + 999) / 1000);
        return Digits(s / 60).PadLeft(2, '0') + ":" + Digits(s % 60).PadLeft(2, '0');
    }

    private void Go(int at)
    {
        var before = current;
        current = at;
        if (before < questions.Count && before != at) PaintCell(before);
        var q = questions[at];
        textocontador.SetText(counters[Math.Min(at, counters.Length - 1)]);
        textopregunta.SetText(q.Text);
        // A situation is drawn in 3D and stays still: nothing is judged before the end.
        var situation = card.Show(Host.Scene!, q, SeedOf(at));
        var sign = q.Picture != null && !situation;
        if (sign)
        {
            imagenpregunta.Rect!.Texture = q.Picture;
            imagenpregunta.Show();
        }
        else
        {
            imagenpregunta.Hide();
        }
        SimulacroScene.Arrange(this, situation, sign);
        var order = orders[at];
        SceneObject[] buttons = [cmd1, cmd2, cmd3, cmd4];
        for (var b = 0; b < 4; b++)
        {
            if (b < order.Length)
            {
                answerTexts[b].SetText(q.Options[order[b]]);
                buttons[b].Show();
            }
            else
            {
                buttons[b].Hide();
            }
        }
        PaintAnswers();
        PaintMark();
        PaintCell(at);
        // No way back from the first nor on from the last: a button that does nothing is not shown.
        if (at > 0) cmdanterior.Show();
        else cmdanterior.Hide();
        if (at + 1 < questions.Count) cmdsiguiente.Show();
        else cmdsiguiente.Hide();
    }

    private void PaintAnswers()
    {
        var order = orders[current];
        var given = answers[current];
        PaintAnswer(cmd1, 0, order, given);
        PaintAnswer(cmd2, 1, order, given);
        PaintAnswer(cmd3, 2, order, given);
        PaintAnswer(cmd4, 3, order, given);
    }

    private void PaintAnswer(SceneObject button, int b, int[] order, int given)
    {
        var chosen = b < order.Length && order[b] == given;
        button.Rect!.Fill = chosen ? SimulacroScene.ChosenFillOf(button.Theme) : QuestionScene.AnswerFillOf(button.Theme);
        button.Rect.Border = chosen ? Palette.BlueOf(button.Theme) : QuestionScene.AnswerBorderOf(button.Theme);
        button.Rect.BorderWidth = chosen ? 4 : 2;
        if (chosen) answerDots[b].Show();
        else answerDots[b].Hide();
    }

    private void PaintMark()
    {
        var m = marked[current];
        textomarcar.SetText(m ? "Marcada para revisar" : "Marcar para revisar");
        cmdmarcar.Rect!.Fill = m ? Palette.Yellow : cmdmarcar.Theme.Face;
        // Dark ink on the yellow in either theme.
        textomarcar.SetColor(m ? Palette.Ink : cmdmarcar.Theme.Text);
    }

    /// <summary>A strip cell: filled with a bar when answered, a question-mark badge when marked, a thick ring on the one shown.</summary>
    private void PaintCell(int i)
    {
        if (i >= cells.Length) return;
        var answered = answers[i] >= 0;
        var cell = cells[i].Rect!;
        var t = cells[i].Theme;
        cell.Fill = answered ? Palette.SkyDark : QuestionScene.AnswerFillOf(t);
        cell.Border = i == current ? t.Text : QuestionScene.AnswerBorderOf(t);
        cell.BorderWidth = i == current ? 4 : 2;
        cellTexts[i].SetColor(answered ? Rgba.White : t.Text);
        if (answered) cellBars[i].Show();
        else cellBars[i].Hide();
        if (marked[i]) cellFlags[i].Show();
        else cellFlags[i].Hide();
        // The badge's ring follows the cell's fill, white or blue.
        Palette.PaintDisc(cellFlags[i], Palette.Yellow, cellFlags[i].Children[0], Palette.Ink);
    }

    public void boton1() => Answer(0);

    public void boton2() => Answer(1);

    public void boton3() => Answer(2);

    public void boton4() => Answer(3);

    /// <summary>Chooses (or changes) the answer of the question shown; nothing says whether it is right.</summary>
    private void Answer(int button)
    {
        if (!examen.ActiveSelf || panelentregar.ActiveSelf) return;
        var order = orders[current];
        if (button >= order.Length) return;
        answers[current] = order[button];
        PaintAnswers();
        PaintCell(current);
        Save();
    }

    public void marcar()
    {
        if (!examen.ActiveSelf || panelentregar.ActiveSelf) return;
        marked[current] = !marked[current];
        PaintMark();
        PaintCell(current);
        Save();
    }

    private void Save()
    {
        lastSavedMs = leftMs;
        store.SaveSimulacroSlot(current, answers[current], marked[current], leftMs, current);
    }

    public void anterior()
    {
        if (examen.ActiveSelf && !panelentregar.ActiveSelf && current > 0) Go(current - 1);
    }

    public void siguiente()
    {
        if (examen.ActiveSelf && !panelentregar.ActiveSelf && current + 1 < questions.Count) Go(current + 1);
    }

    private void Number(int i)
    {
        if (examen.ActiveSelf && !panelentregar.ActiveSelf && i < questions.Count) Go(i);
    }

    /// <summary>Always asks first: a learner who marked questions to look at again may not mean to hand them in yet.</summary>
    public void entregar()
    {
        if (!examen.ActiveSelf || panelentregar.ActiveSelf) return;
        var open = answers.Count(a => a < 0);
        var flagged = marked.Count(m => m);
        textoconfirmar.SetText(ConfirmLine(open, flagged));
        panelentregar.Show();
    }

    /// <summary>The hand-in's question: how many are still open and how many are marked to look at again.</summary>
    public static string ConfirmLine(int open, int flagged)
    {
        var marks = flagged == 1 ? "1 marcada para revisar" : Digits(flagged) + " marcadas para revisar";
        if (open == 0) return flagged == 0 ? "Respondiste todas las preguntas." : "Respondiste todas, pero tenés " + marks + ".";
        var missing = open == 1 ? "Te falta responder 1 pregunta" : "Te falta responder " + Digits(open) + " preguntas";
        if (flagged > 0) return missing + (open == 1 ? " (cuenta como mal)" : " (cuentan como mal)") + " y tenés " + marks + ".";
        return missing + (open == 1 ? ". Si entregás ahora, cuenta como mal." : ". Si entregás ahora, cuentan como mal.");
    }

    public void confirmar()
    {
        if (panelentregar.ActiveSelf) Finish(timedOut: false);
    }

    public void seguir() => panelentregar.Hide();

    // The end

    private void Finish(bool timedOut)
    {
        var right = 0;
        var log = new List<(string, string, bool)>(questions.Count);
        var perTopic = new Dictionary<string, (int N, int R)>(StringComparer.Ordinal);
        for (var i = 0; i < questions.Count; i++)
        {
            var q = questions[i];
            var ok = answers[i] == q.Answer;
            if (ok) right++;
            if (answers[i] >= 0) log.Add((q.Topic, q.Id, ok));
            var t = perTopic.GetValueOrDefault(q.Topic);
            perTopic[q.Topic] = (t.N + 1, t.R + (ok ? 1 : 0));
        }
        var topics = new List<SimulacroTopic>();
        foreach (var t in bank.Topics)
        {
            if (perTopic.TryGetValue(t.Id, out var r)) topics.Add(new SimulacroTopic(t.Id, r.N, r.R));
        }
        var result = new FinishedSimulacro(0, questions.Count, right, PassMark, right >= PassMark, timedOut, topics);
        store.FinishSimulacro(result, log);
        Result = result;
        ShowResult(result);
    }

    private void ShowResult(FinishedSimulacro r)
    {
        card.Clear(Host.Scene!);
        textoveredicto.SetText(r.Passed ? "Aprobado" : "No aprobado");
        textoveredicto.SetColor(r.Passed ? Owner.Theme.Right : Owner.Theme.Wrong);
        discoveredicto.Rect!.Fill = r.Passed ? Palette.Right : Palette.Wrong;
        iconoveredicto.Rect!.Texture = r.Passed ? "icons/bien" : "icons/mal";
        textopuntaje.SetText(Digits(r.Right) + " de " + Digits(r.Questions));
        textotiempo.SetText((r.TimedOut ? "Se terminó el tiempo. " : "") + "Para aprobar hacían falta " + Digits(r.PassMark) + " bien.");
        var sb = new StringBuilder();
        foreach (var t in r.Topics)
        {
            if (sb.Length > 0) sb.Append('\n');
            var title = bank.TopicOf(t.Topic)?.Title ?? t.Topic;
            sb.Append("- ").Append(title).Append(": **").Append(Digits(t.Right)).Append(" de ").Append(Digits(t.Questions)).Append("**");
        }
        textotemas.SetText(sb.ToString());
        for (var i = 0; i < rows.Length; i++)
        {
            if (i < questions.Count) Review(rows[i], i);
            else rows[i].Row.Hide();
        }
        examen.Hide();
        panelentregar.Hide();
        inicio.Hide();
        resultado.Show();
        Arrange();
        scrollrevision.Value = 1.5f;
        scrolltemas.Value = 1.5f;
    }

    private void Review(ReviewRow row, int i)
    {
        var q = questions[i];
        var given = answers[i];
        var ok = given == q.Answer;
        row.Row.Show();
        row.Verdict.SetText(given < 0 ? "Sin responder" : ok ? "Bien" : "Mal");
        var t = row.Row.Theme;
        var tone = given < 0 ? Palette.MutedOf(t, Palette.Muted) : ok ? t.Right : t.Wrong;
        row.Verdict.SetColor(tone);
        row.VerdictIcon.Rect!.Texture = given < 0 ? "icons/ayuda" : ok ? "icons/bien" : "icons/mal";
        row.VerdictIcon.Rect.Tint = tone;
        if (marked[i])
        {
            row.MarkBadge.Show();
            row.MarkWord.Owner.Show();
        }
        else
        {
            row.MarkBadge.Hide();
            row.MarkWord.Owner.Hide();
        }
        row.Question.SetText(q.Text);
        row.Given.SetText(given < 0 ? "No respondiste esta pregunta." : q.Options[given]);
        row.GivenIcon.Rect!.Texture = given < 0 ? "icons/ayuda" : ok ? "icons/bien" : "icons/mal";
        row.GivenIcon.Rect.Tint = tone;
        row.Right.SetText(q.RightOption);
        row.Explanation.SetText(q.Explanation);
        // A situation replays what the answer led to (the right order when none was given); "Ver de nuevo" plays it again.
        row.Situation.Review(Host.Scene!, q, SeedOf(i), given, row.Frame, row.Picture);
    }

    /// <summary>Stacks the review's rows by the height their texts take, measured by the host's text layout where there is one.</summary>
    private void Arrange()
    {
        var y = 0f;
        foreach (var row in rows)
        {
            if (!row.Row.ActiveSelf) continue;
            var top = y;
            var inner = 0f;
            inner = Place(row.Question, inner) + 10;
            if (row.Situation.Panel.ActiveSelf)
            {
                var panel = row.Situation.Panel;
                panel.Position = panel.Position with { Y = inner + SimulacroScene.ReviewSituationH / 2 };
                inner += SimulacroScene.ReviewSituationH + 12;
            }
            inner = Place(row.Given, inner, row.GivenIcon, row.GivenCaption) + 6;
            inner = Place(row.Right, inner, row.RightIcon, row.RightCaption) + 10;
            inner = Place(row.Explanation, inner);
            // The verdict's word hangs under its icon, however many lines a larger text gives it.
            var verdictH = Height(row.Verdict);
            row.Verdict.Box = row.Verdict.Box with { Y = MathF.Max(SimulacroScene.VerdictBoxH, verdictH) };
            var verdictTop = row.VerdictIcon.Position.Y + row.VerdictIcon.Rect!.Size.Y / 2 + 6;
            row.Verdict.Owner.Position = row.Verdict.Owner.Position with { Y = MathF.Max(SimulacroScene.VerdictY, verdictTop + verdictH / 2) };
            inner = MathF.Max(inner, verdictTop + verdictH);
            if (row.MarkWord.Owner.ActiveSelf)
            {
                var wordH = Height(row.MarkWord);
                var wordTop = row.Verdict.Owner.Position.Y + verdictH / 2 + 4;
                row.MarkWord.Box = row.MarkWord.Box with { Y = wordH };
                row.MarkWord.Owner.Position = row.MarkWord.Owner.Position with { Y = wordTop + wordH / 2 };
                inner = MathF.Max(inner, wordTop + wordH);
            }
            inner = MathF.Max(inner, SimulacroScene.ReviewMinRow);
            row.Row.Position = row.Row.Position with { Y = top };
            y = top + inner + SimulacroScene.ReviewGap;
        }
        var view = contenidorevision.Parent!;
        var viewH = view.Rect!.Size.Y;
        contenidorevision.Rect!.Size = contenidorevision.Rect.Size with { Y = MathF.Max(y, viewH) };
        contenidorevision.Position = contenidorevision.Position with { Y = (MathF.Max(y, viewH) - viewH) / 2 };
        // Rows hang from the content's top.
        var half = MathF.Max(y, viewH) / 2;
        foreach (var row in rows) row.Row.Position = row.Row.Position with { Y = row.Row.Position.Y - half };
    }

    /// <summary>Puts a label's top at <paramref name="y"/> within its row, an icon beside its first line; returns its bottom.</summary>
    private float Place(TextLabel l, float y, SceneObject? icon = null, TextLabel? caption = null)
    {
        var h = Height(l);
        l.Box = l.Box with { Y = h };
        l.Owner.Position = l.Owner.Position with { Y = y + h / 2 };
        if (caption != null) caption.Owner.Position = caption.Owner.Position with { Y = y + caption.Box.Y / 2 };
        if (icon != null) icon.Position = icon.Position with { Y = y + l.FontSize * 0.7f };
        return y + h;
    }

    private float Height(TextLabel l)
    {
        if (Host.Text is { } text)
        {
            l.Box = l.Box with { Y = 10_000 };
            return text.Of(l).Height;
        }
        // Without the font's metrics: about half an em a character.
        var perLine = MathF.Max(1, l.Box.X / (l.FontSize * 0.52f));
        var lines = MathF.Ceiling(l.Text.Length / perLine);
        return MathF.Max(1, lines) * l.FontSize * l.LineSpacing;
    }

    public void otro()
    {
        if (!resultado.ActiveSelf) return;
        foreach (var r in rows) r.Situation.Clear(Host.Scene!);
        empezar();
    }

    /// <summary>The question card's button stays hidden before the end; its handler replays nothing until then.</summary>
    public void vernuevo() => card.Replay();

    private void ReplayRow(int i)
    {
        if (resultado.ActiveSelf && i < rows.Length) rows[i].Situation.Replay();
    }

    // Ways out: a simulacro under way stays saved, with the time it had left.

    public void volver()
    {
        if (examen.ActiveSelf) store.SaveSimulacroTime(leftMs, current);
        ReturnToMenu();
    }

    public void salir()
    {
        if (examen.ActiveSelf) store.SaveSimulacroTime(leftMs, current);
        OpenExitPanel();
    }

    // One handler per cell of the number strip: a binding names its handler.
    public void numero1() => Number(0);
    public void numero2() => Number(1);
    public void numero3() => Number(2);
    public void numero4() => Number(3);
    public void numero5() => Number(4);
    public void numero6() => Number(5);
    public void numero7() => Number(6);
    public void numero8() => Number(7);
    public void numero9() => Number(8);
    public void numero10() => Number(9);
    public void numero11() => Number(10);
    public void numero12() => Number(11);
    public void numero13() => Number(12);
    public void numero14() => Number(13);
    public void numero15() => Number(14);
    public void numero16() => Number(15);
    public void numero17() => Number(16);
    public void numero18() => Number(17);
    public void numero19() => Number(18);
    public void numero20() => Number(19);
    public void numero21() => Number(20);
    public void numero22() => Number(21);
    public void numero23() => Number(22);
    public void numero24() => Number(23);
    public void numero25() => Number(24);
    public void numero26() => Number(25);
    public void numero27() => Number(26);
    public void numero28() => Number(27);
    public void numero29() => Number(28);
    public void numero30() => Number(29);
    public void numero31() => Number(30);
    public void numero32() => Number(31);
    public void numero33() => Number(32);
    public void numero34() => Number(33);
    public void numero35() => Number(34);
    public void numero36() => Number(35);
    public void numero37() => Number(36);
    public void numero38() => Number(37);
    public void numero39() => Number(38);
    public void numero40() => Number(39);

    // One handler per review row's "Ver de nuevo".
    public void vernuevo1() => ReplayRow(0);
    public void vernuevo2() => ReplayRow(1);
    public void vernuevo3() => ReplayRow(2);
    public void vernuevo4() => ReplayRow(3);
    public void vernuevo5() => ReplayRow(4);
    public void vernuevo6() => ReplayRow(5);
    public void vernuevo7() => ReplayRow(6);
    public void vernuevo8() => ReplayRow(7);
    public void vernuevo9() => ReplayRow(8);
    public void vernuevo10() => ReplayRow(9);
    public void vernuevo11() => ReplayRow(10);
    public void vernuevo12() => ReplayRow(11);
    public void vernuevo13() => ReplayRow(12);
    public void vernuevo14() => ReplayRow(13);
    public void vernuevo15() => ReplayRow(14);
    public void vernuevo16() => ReplayRow(15);
    public void vernuevo17() => ReplayRow(16);
    public void vernuevo18() => ReplayRow(17);
    public void vernuevo19() => ReplayRow(18);
    public void vernuevo20() => ReplayRow(19);
    public void vernuevo21() => ReplayRow(20);
    public void vernuevo22() => ReplayRow(21);
    public void vernuevo23() => ReplayRow(22);
    public void vernuevo24() => ReplayRow(23);
    public void vernuevo25() => ReplayRow(24);
    public void vernuevo26() => ReplayRow(25);
    public void vernuevo27() => ReplayRow(26);
    public void vernuevo28() => ReplayRow(27);
    public void vernuevo29() => ReplayRow(28);
    public void vernuevo30() => ReplayRow(29);
    public void vernuevo31() => ReplayRow(30);
    public void vernuevo32() => ReplayRow(31);
    public void vernuevo33() => ReplayRow(32);
    public void vernuevo34() => ReplayRow(33);
    public void vernuevo35() => ReplayRow(34);
    public void vernuevo36() => ReplayRow(35);
    public void vernuevo37() => ReplayRow(36);
    public void vernuevo38() => ReplayRow(37);
    public void vernuevo39() => ReplayRow(38);
    public void vernuevo40() => ReplayRow(39);

    /// <summary>The review rows' replay handlers in order, for the scene data.</summary>
    public Action[] ReplayHandlers =>
    [
        vernuevo1, vernuevo2, vernuevo3, vernuevo4, vernuevo5, vernuevo6, vernuevo7, vernuevo8, vernuevo9, vernuevo10,
        vernuevo11, vernuevo12, vernuevo13, vernuevo14, vernuevo15, vernuevo16, vernuevo17, vernuevo18, vernuevo19, vernuevo20,
        vernuevo21, vernuevo22, vernuevo23, vernuevo24, vernuevo25, vernuevo26, vernuevo27, vernuevo28, vernuevo29, vernuevo30,
        vernuevo31, vernuevo32, vernuevo33, vernuevo34, vernuevo35, vernuevo36, vernuevo37, vernuevo38, vernuevo39, vernuevo40,
    ];

    /// <summary>The cell handlers in order, for the scene data.</summary>
    public Action[] NumberHandlers =>
    [
        numero1, numero2, numero3, numero4, numero5, numero6, numero7, numero8, numero9, numero10,
        numero11, numero12, numero13, numero14, numero15, numero16, numero17, numero18, numero19, numero20,
        numero21, numero22, numero23, numero24, numero25, numero26, numero27, numero28, numero29, numero30,
        numero31, numero32, numero33, numero34, numero35, numero36, numero37, numero38, numero39, numero40,
    ];

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
