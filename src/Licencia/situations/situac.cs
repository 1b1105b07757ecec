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

    public Staged Staged { get; set; } = null!;
    public Dictionary<string, AnimationPlayer> Players { get; } = [];
    public List<LightSource> Blinkers { get; } = [];
    public List<LightSource> Beacons { get; } = [];
    public TextLabel textoregla = null!;
    private SceneObject regla = null!;
    private SceneObject vernuevoboton = null!;
    private LightSource? flashing;
    private float clock;

    /// <summary>The option last chosen, from 0, or -1 before any.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>The state the road users are playing: "quieto", "bien" or "mal1" to "mal4".</summary>
    public string Playing { get; private set; } = "quieto";

    protected override void SetUp()
    {
        regla = Require("regla");
        vernuevoboton = Require("cmdvernuevo");
        regla.Hide();
        vernuevoboton.Hide();
        if (Staged.Drawn.Variant.Light is Lamp.FlashingRed or Lamp.FlashingAmber)
        {
            flashing = Host.Scene!.Lights.Select(o => o.Light!).FirstOrDefault(l => l.Owner.Name is "luzroja" or "luzamarilla");
        }
        cmdarriba.Hide();
        cmdsonido.Hide();
        cmdsonidooff.Hide();
        cmdsalir.Hide();
        Require("cmdvolver").Hide();
        panelsalir.Hide();
    }

    public override void FixedStep()
    {
        clock += DeltaTime;
        var on = clock % 1f < 0.5f;
        foreach (var l in Blinkers) l.SetIntensity(on ? 20 : 0);
        for (var i = 0; i < Beacons.Count; i++) Beacons[i].SetIntensity((clock % 0.6f < 0.3f) == (i % 2 == 0) ? 24 : 0);
        flashing?.SetIntensity(on ? 20 : 0);
        if (Playing.StartsWith("mal", StringComparison.Ordinal) && Players.Values.All(p => p.Finished)) Play("bien");
    }

    private void Answer(int k)
    {
        if (k >= Staged.Options.Length) return;
        Chosen = k;
        var right = k == Staged.Verdict.Answer;
        textoregla.SetText((right ? Right : Wrong) + Staged.Verdict.Reason);
        textoregla.Color = right ? Palette.Right : Palette.Wrong;
        regla.Show();
        vernuevoboton.Show();
        Replay();
    }

    private void Replay() => Play(Chosen == Staged.Verdict.Answer || !Staged.Wrong.ContainsKey(Chosen) ? "bien" : "mal" + (Chosen + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Play(string state)
    {
        Playing = state;
        foreach (var p in Players.Values) p.Play(state);
    }

    public void opcion1() => Answer(0);

    public void opcion2() => Answer(1);

    public void opcion3() => Answer(2);

    public void opcion4() => Answer(3);

    public void vernuevo()
    {
        if (Chosen >= 0) Replay();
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
