using Licencia.Engine;
using Licencia.frame;

namespace Licencia.situations;

/// <summary>
/// The situation viewer: an option answers the question, puts the rule in one line and plays the replay;
/// a wrong option first plays what it leads to, up to the hard stop, then the right order. "Ver de nuevo"
/// plays the last replay again; the paging buttons (Left / Right) load the previous or next template with
/// a new draw. Indicators, beacons and flashing lamps blink while the scene is on screen.
/// </summary>
public sealed class situac : StripController
{
    public const string Right = "¡Correcto! ";
    public const string Wrong = "No. ";

    public situac() : base(true) { }

    protected override StripRules Rules => StripRules.Roundabout;

    public SituationPlay Play { get; set; } = null!;
    public Staged Staged => Play.Staged;
    public Dictionary<string, AnimationPlayer> Players => Play.Players;
    public TextLabel textoregla = null!;
    public SceneObject[] options = [];
    public SceneObject[] marks = [];
    public TextLabel[] markWords = [];
    public SceneObject[] keyCaps = [];
    public ReplayCaption fase = null!;
    private SceneObject regla = null!;
    private SceneObject vernuevoboton = null!;

    /// <summary>The option last chosen, from 0, or -1 before any.</summary>
    public int Chosen => Play.Answered ? Play.Chosen : -1;

    /// <summary>The state the road users are playing: "quieto", "bien" or "mal1" to "mal4".</summary>
    public string Playing => Play.Playing;

    protected override void SetUp()
    {
        regla = Require("regla");
        vernuevoboton = Require("cmdvernuevo");
        regla.Hide();
        vernuevoboton.Hide();
        cmdarriba.Hide();
        cmdsonido.Hide();
        cmdsonidooff.Hide();
        cmdsalir.Hide();
        Require("cmdvolver").Hide();
        panelsalir.Hide();
    }

    public override void FixedStep()
    {
        Play.Step(DeltaTime);
        fase.Follow(Play);
    }

    private void Answer(int k)
    {
        if (k >= Staged.Options.Length) return;
        var right = k == Staged.Verdict.Answer;
        textoregla.SetText((right ? Right : Wrong) + Staged.Verdict.Reason);
        textoregla.Color = right ? Owner.Theme.Right : Owner.Theme.Wrong;
        regla.Show();
        vernuevoboton.Show();
        // As in a practice round: the right option says so, and a wrong choice too.
        for (var i = 0; i < options.Length; i++)
        {
            if (i == Staged.Verdict.Answer) questions.QuestionScene.MarkBeside(Host.Text, options[i], marks[i], markWords[i], keyCaps[i], true);
            else if (i == k) questions.QuestionScene.MarkBeside(Host.Text, options[i], marks[i], markWords[i], keyCaps[i], false);
            else questions.QuestionScene.Unmark(options[i], marks[i]);
        }
        Play.Answer(k, right);
        fase.Follow(Play);
    }

    public void opcion1() => Answer(0);

    public void opcion2() => Answer(1);

    public void opcion3() => Answer(2);

    public void opcion4() => Answer(3);

    public void vernuevo()
    {
        Play.Replay();
        fase.Follow(Play);
    }

    public void anterior() => Page(-1);

    public void siguiente() => Page(1);

    private void Page(int by)
    {
        Service<SituationCursor>().Step(by);
        LoadScene(SituationScene.Name);
    }

    public void volver() => ReturnToMenu();

    public void salir() => OpenExitPanel();
}
