using System.Numerics;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;
using Licencia.host;

namespace Licencia.Tests.Exam;

/// <summary>Rides along on the exam car and notes every zone it enters, with the car's pose then.</summary>
internal sealed class ZoneProbe : Controller
{
    private Vector3 pose;

    public List<(string Zone, Vector3 At)> Entries { get; } = [];

    // Zones are checked against the pose of this step; the exam may move the car to the origin
    // inside its own entry call (a spawn), so the pose is taken before.
    public override void FixedStep() => pose = Owner.Position;

    public override void OnTriggerEnter(SceneObject other) => Entries.Add((other.Name, pose));
}

/// <summary>The real exam scene on a headless host, with shortcuts to drive a run.</summary>
internal sealed class ExamHarness
{
    private ExamHarness(SceneHost host)
    {
        Host = host;
        AttachProbe();
    }

    public SceneHost Host { get; }
    public ZoneProbe Probe { get; private set; } = null!;
    public escena1 Exam => Host.Controller<escena1>();
    public SceneObject Car => Exam.Owner;
    public LightSource Light => Exam.luz!;

    public static ExamHarness Open(int seed = 1, float step = 0.02f, int sound = 1, int textSize = 100)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.traersonido, sound);
        settings.SetInt(SettingKeys.tamanotexto, textSize);
        var host = new SceneHost(new AppSettings { FixedStep = step }, settings, new PlatformServices(null, _ => { }), seed);
        SceneCatalog.RegisterAll(host);
        host.Load("escenajuego");
        return new ExamHarness(host);
    }

    /// <summary>After a reload the probe rides the new car.</summary>
    public void AttachProbe()
    {
        Probe = new ZoneProbe();
        Host.Scene!.AddController(Exam.Owner, Probe, Host);
    }

    public string Text(string label) => Host.Scene!.Get(label)!.Label!.Text;

    public bool Exists(string name) => Host.Scene!.FindAll(name).Any();

    public int AdEvents(string name) => Host.Ads.Events.Count(e => e.Event == name);

    /// <summary>Drives until the next question is on screen and no ad covers it.</summary>
    public void WaitQuestion()
    {
        Host.StepUntil(() => Host.IsShown("cmd1"), 3000);
        Host.DismissAd();
    }

    /// <summary>Answers the question on screen: 'R' presses cmd1 (right), '2' to '4' press that wrong button.</summary>
    public void Answer(char pick)
    {
        WaitQuestion();
        Host.Click(pick == 'R' ? "cmd1" : "cmd" + pick);
    }

    /// <summary>Answers right until the given number of answers has been given.</summary>
    public void AnswerRightUntil(int answers)
    {
        while (Exam.Numeroclip < answers) Answer('R');
    }

    public string[] Labels() => [Text("texto"), Text("texto1"), Text("texto2"), Text("texto3"), Text("texto4")];
}
