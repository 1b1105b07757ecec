using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;

namespace Licencia.exam;

/// <summary>
/// The practice driving exam. The car carrying this controller drives itself from zone to zone;
/// each zone puts a question on screen and each answer sends the car on, until the fifteenth
/// answer brings up the result. The right answer always sits on <c>cmd1</c>; the buttons are
/// reshuffled among their four home places before every question.
/// </summary>
public sealed class escena1 : StripController
{
    public const int Questions = 15;

    /// <summary>Right answers out of <see cref="Questions"/> that pass.</summary>
    public const int PassMark = 13;

    /// <summary>The lowest passing percentage the result shows (integer division: 13 of 15 gives 86).</summary>
    public const int PassPercent = PassMark * 100 / Questions;

    public const string FailedText =
        "DESAPROBADO                                                 No te desanimes, Intentalo nuevamente!             Porcentaje de aciertos: ";

    public const string PassedText =
        "APROBADO, FELICIDADES  -                               Porcentaje de aciertos: ";

    public static readonly Rgba PassedColour = new(0, 1, 0, 1);

    public escena1(string rewardid) : base(true) => this.rewardid = rewardid;

    protected override StripRules Rules => StripRules.Exam;

    // Fields in the order the exam knows them. The strip's own references (cmdabajo, cmdarriba,
    // cmdsonido, cmdsonidooff, cmdsalir, panelsalir), sonidoactivado and musica come from StripController.
    private InterstitialAd? interstitial;
    private RewardBasedVideoAd? reward;
    private readonly string rewardid;
    public AnimationPlayer clip1 = null!;
    private int numeroclip;
    private int ocacion;
    public Vector3 posiciona;
    public Vector3 posicionb;
    public Vector3 posicionc;
    public Vector3 posiciond;
    public int aleatoria1;
    public int aleatoria2;
    public int aleatoria3;
    public int aleatoria4;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public SceneObject auto = null!;
    public SceneObject fondopreguntas = null!;
    public SceneObject cmdintentar = null!;
    public TextLabel texto = null!;
    public TextLabel texto1 = null!;
    public TextLabel texto2 = null!;
    public TextLabel texto3 = null!;
    public TextLabel texto4 = null!;
    private bool aleatoridaddetenida;
    public List<Template> lista = [];
    public SceneObject auto2 = null!;
    private int activoauto2;
    private int correctas;
    private int incorrectas;
    private float tiempo;
    public SceneObject cmdayuda = null!;
    public SceneObject cmdvolver = null!;
    public SceneObject cmdreintentar = null!;
    public SceneObject panelayuda = null!;
    public SceneObject cmdvererrores = null!;
    public SceneObject imgcarnet = null!;
    public SceneObject imgbien = null!;
    public TextLabel textocorrectas = null!;
    public TextLabel textoincorrectas = null!;
    public TextLabel textoaprobado = null!;
    public LightSource luz = null!;
    /// <summary>The traffic lights at zone 2's crossing, lit as its question asks.</summary>
    public List<SceneObject> semaforos = [];
    private float tiempoluz;
    private bool encendida;
    private string errores = "";
    private readonly List<ExamAnswer> answers = [];
    public TextLabel textoerrores = null!;
    public SceneObject panelerrores = null!;
    public SceneObject imagenvideo = null!;
    private int publi;

    // The result's badge and the review's cards, beside the Part's own objects.
    public SceneObject imgmal = null!;
    public TextLabel textopuntaje = null!;
    public SceneObject listaerrores = null!;
    public ReviewCard[] tarjetas = [];
    private StopStill? stillsOf;
    private StopStill stills => stillsOf ??= new StopStill(Host.Scene!);

    // Read-only views for the driver and the tests.
    public string RewardId => rewardid;
    public InterstitialAd? Interstitial => interstitial;
    public RewardBasedVideoAd? Reward => reward;
    public int Numeroclip => numeroclip;
    public int Ocacion => ocacion;
    public bool Aleatoridaddetenida => aleatoridaddetenida;
    public int Activoauto2 => activoauto2;
    public int Correctas => correctas;
    public int Incorrectas => incorrectas;
    public float Tiempo => tiempo;
    public float Tiempoluz => tiempoluz;
    public bool Encendida => encendida;
    public string Errores => errores;
    public int Publi => publi;

    /// <summary>Every answer given so far, in the order of the zones.</summary>
    public IReadOnlyList<ExamAnswer> Answers => answers;

    /// <summary>All fifteen questions are answered: the result card is up.</summary>
    public bool Finished => correctas + incorrectas == Questions;

    public bool Passed => Finished && correctas >= PassMark;

    protected override void SetUp()
    {
        pedirrewarded();
        RequestInterstitial();

        clip1 = Owner.Animator ?? throw new InvalidOperationException("the exam car has no animation player");

        cmd1 = Require("cmd1");
        cmd2 = Require("cmd2");
        cmd3 = Require("cmd3");
        cmd4 = Require("cmd4");
        auto = Require("Auto2");
        fondopreguntas = Require("fondopreguntas");
        auto2 = Require("autoderecha");
        imgcarnet = Require("imgcarnet");
        imgbien = Require("imgbien");
        imgmal = Require("imgmal");
        cmdintentar = Require("cmdintentar");
        cmdvolver = Require("cmdvolver");

        imgcarnet.Hide();
        imgbien.Hide();
        imgmal.Hide();
        cmdintentar.Hide();

        posiciona = cmd1.Position;
        posicionb = cmd2.Position;
        posicionc = cmd3.Position;
        posiciond = cmd4.Position;

        desaparecer();

        cmdayuda = Require("cmdayuda");
        panelayuda = Require("panelayuda");
        cmdreintentar = Require("cmdreintentar");
        cmdvererrores = Require("cmdvererrores");
        panelerrores = Require("panelerrores");
        imagenvideo = Require("imagenvideo");

        cmdarriba.Hide();
        cmdsonido.Hide();
        cmdayuda.Hide();
        cmdsalir.Hide();
        cmdvolver.Hide();
        panelayuda.Hide();
        panelsalir.Hide();
        cmdsonidooff.Hide();
        cmdreintentar.Hide();
        cmdvererrores.Hide();
        panelerrores.Hide();
        imagenvideo.Hide();
    }

    public override void FixedStep()
    {
        if (!aleatoridaddetenida) botonesaleatorios();
        if (activoauto2 == 1) muerteauto2();
        if (ocacion == 5 || ocacion == 9 || ocacion == 17) guiniada();
        else luz.Intensity = 0;
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        var name = other.Name;
        // Every name is compared; the names differ, so at most one branch runs.
        for (var n = 1; n <= QuestionBank.Zones; n++)
        {
            if (name != "trigger" + n.ToString(CultureInfo.InvariantCulture)) continue;
            if (n == 1)
            {
                WriteQuestion(1);
                aparecer();
                DestroyNamed("trigger1");
            }
            else
            {
                ocacion = 2 * n - 2;
                ocaciones();
                WriteQuestion(n);
            }
        }
    }

    /// <summary>Draws one of the zone's variants and writes it on the question panel.</summary>
    private void WriteQuestion(int zone)
    {
        var variants = QuestionBank.VariantCount(zone);
        var draw = variants > 1 ? RandomRange(0, variants) : 0;
        var row = QuestionBank.Pick(zone, draw);
        texto.SetText(row.Question);
        texto1.SetText(row.Right);
        texto2.SetText(row.Answer2);
        texto3.SetText(row.Answer3);
        texto4.SetText(row.Answer4);
        if (zone == 2)
        {
            foreach (var light in semaforos) Town.SetLamp(light, StopStill.ZoneTwoLamps[draw]);
        }
    }

    /// <summary>Carries out the current exam step.</summary>
    public void ocaciones()
    {
        switch (ocacion)
        {
            case 1:
                DriveOn();
                break;
            case 2:
                aparecer();
                break;
            case 3:
                DriveOn();
                DestroyNamed("sectora");
                SpawnAtOrigin(lista[0]);
                break;
            case 4:
                aparecer();
                break;
            case 5:
                DriveOn();
                break;
            case 6:
                aparecer();
                DestroyNamed("sectorb");
                SpawnAtOrigin(lista[1]);
                break;
            case 7:
                DriveOn();
                break;
            case 8:
                aparecer();
                break;
            case 9:
                DriveOn();
                break;
            case 10:
                aparecer();
                DestroyNamed("sectorc(Clone)");
                break;
            case 11:
                DriveOn();
                SpawnAtOrigin(lista[2]);
                break;
            case 12:
                aparecer();
                break;
            case 13:
                activoauto2 = 1;
                muerteauto2();
                DriveOn();
                break;
            case 14:
                aparecer();
                break;
            case 15:
                DriveOn();
                break;
            case 16:
                aparecer();
                break;
            case 17:
                desaparecer();
                aleatoridaddetenida = false;
                DestroyNamed("sectord(Clone)");
                clip1.Play("9");
                SpawnAtOrigin(lista[3]);
                break;
            case 18:
                aparecer();
                break;
            case 19:
                DriveOn();
                break;
            case 20:
                aparecer();
                break;
            case 21:
                interstitial!.Show();
                desaparecer();
                aleatoridaddetenida = false;
                DestroyNamed("sectore(Clone)");
                clip1.Play("11");
                break;
            case 22:
                aparecer();
                break;
            case 23:
                DriveOn();
                break;
            case 24:
                aparecer();
                break;
            case 25:
                desaparecer();
                aleatoridaddetenida = false;
                DestroyNamed("sectorfijo");
                DestroyNamed("primeraciudad");
                clip1.Play("13");
                break;
            case 26:
                aparecer();
                break;
            case 27:
                DriveOn();
                break;
            case 28:
                aparecer();
                break;
            case 29:
                ShowResult();
                break;
        }
    }

    /// <summary>Drive on: the panel goes, the next arrangement is due, the car takes its next stretch.</summary>
    private void DriveOn()
    {
        desaparecer();
        aleatoridaddetenida = false;
        clip1.Play(numeroclip.ToString(CultureInfo.InvariantCulture));
    }

    public void aparecer()
    {
        cmd1.Show();
        cmd2.Show();
        cmd3.Show();
        cmd4.Show();
        fondopreguntas.Show();
    }

    public void desaparecer()
    {
        cmd1.Hide();
        cmd2.Hide();
        cmd3.Hide();
        cmd4.Hide();
        fondopreguntas.Hide();
    }

    /// <summary>One shuffle attempt: it only takes when the four draws are all different.</summary>
    public void botonesaleatorios()
    {
        if (frame.AnswerShuffle.Attempt(Host.Random, ref aleatoria1, ref aleatoria2, ref aleatoria3, ref aleatoria4,
            cmd1, cmd2, cmd3, cmd4, posiciona, posicionb, posicionc, posiciond))
        {
            aleatoridaddetenida = true;
        }
    }

    /// <summary>One step of the second car: it crosses along +x and goes after 30 s.</summary>
    public void muerteauto2()
    {
        auto2.Translate(new Vector3(0.3f, 0, 0));
        tiempo += DeltaTime;
        if (tiempo >= 30.0f)
        {
            activoauto2 = 2;
            DestroyNamed("autoderecha");
        }
    }

    /// <summary>One step of the indicator: about half a second lit, half a second dark.</summary>
    public void guiniada()
    {
        if (encendida)
        {
            luz.Intensity = 20;
            tiempoluz += DeltaTime;
            if (!(tiempoluz > 0.5f)) return;
            encendida = false;
        }
        luz.Intensity = 0;
        tiempoluz -= DeltaTime;
        if (tiempoluz < 0) encendida = true;
    }

    // Answers

    public void boton1()
    {
        Answered(texto1);
        numeroclip++;
        ocacion++;
        correctas++;
        ocaciones();
    }

    public void boton2() => Wrong(texto2);

    public void boton3() => Wrong(texto3);

    public void boton4() => Wrong(texto4);

    private void Wrong(TextLabel answered)
    {
        Answered(answered);
        errores = errores + texto.Text + " - Respondiste: " + answered.Text + " - Respuesta correcta: " + texto1.Text + "\n";
        incorrectas++;
        numeroclip++;
        ocacion++;
        ocaciones();
    }

    // The labels still hold the question being answered: the next one is written at the next zone.
    private void Answered(TextLabel given) =>
        answers.Add(new ExamAnswer(numeroclip + 1, texto.Text, given.Text, texto1.Text, ReferenceEquals(given, texto1)));

    /// <summary>The result, after the fifteenth answer.</summary>
    private void ShowResult()
    {
        if (incorrectas >= 1)
        {
            cmdvererrores.Show();
            imagenvideo.Show();
        }
        desaparecer();
        imgcarnet.Show();
        textopuntaje.SetText(correctas.ToString(CultureInfo.InvariantCulture) + " de " + Questions.ToString(CultureInfo.InvariantCulture));
        if (!Passed) imgmal.Show();
        // Alone, the retry button takes the middle; beside "Ver errores" it takes the left.
        var retry = cmdintentar.Position;
        cmdintentar.Position = new Vector3(incorrectas >= 1 ? ExamScene.RetryX : 640, retry.Y, retry.Z);
        textocorrectas.SetText(correctas.ToString(CultureInfo.InvariantCulture));
        textoincorrectas.SetText(incorrectas.ToString(CultureInfo.InvariantCulture));
        var percent = correctas * 100 / Questions;
        var digits = percent.ToString(CultureInfo.InvariantCulture);
        if (!Passed)
        {
            textoaprobado.SetText(FailedText + digits + "%");
        }
        else
        {
            imgbien.Show();
            textoaprobado.SetText(PassedText + digits + "%");
            textoaprobado.SetColor(PassedColour);
        }
        cmdintentar.Show();
    }

    public void vererrores()
    {
        panelerrores.Show();
        errores += "\n";
        textoerrores.SetText(errores);
        FillReview();
        if (publi == 0)
        {
            reward!.Show();
            publi = 1;
            imagenvideo.Hide();
        }
    }

    /// <summary>One card a wrong answer, in the order they were given, with the picture of what it asked about.</summary>
    private void FillReview()
    {
        var n = 0;
        foreach (var a in answers)
        {
            if (a.Correct || n >= tarjetas.Length) continue;
            var card = tarjetas[n];
            card.Fill(QuestionPicture.For(a.Zone), a.Question, a.Given, a.Right);
            // A question about the street shows its stop as the learner saw it; the town there is gone by now.
            QuestionPicture.Show(card.Picture, a.Zone, a.Question, () => stills);
            card.Root.Position = new Vector3(card.Root.Position.X, ReviewRowY(n, CountWrong()), 0);
            card.Root.Show();
            n++;
        }
        for (var i = n; i < tarjetas.Length; i++) tarjetas[i].Root.Hide();
        var h = ReviewContentHeight(n);
        listaerrores.Rect!.Size = new Vector2(listaerrores.Rect.Size.X, h);
        listaerrores.Position = new Vector3(0, -ExamScene.ReviewViewHeight / 2 + h / 2, 0);
        var view = listaerrores.Parent!;
        view.ScrollView!.ContentHeight = h;
        view.ScrollView.Value = 1;
    }

    private int CountWrong()
    {
        var n = 0;
        foreach (var a in answers) if (!a.Correct) n++;
        return Math.Min(n, tarjetas.Length);
    }

    /// <summary>The height of the review's content holding <paramref name="cards"/> cards: at least the view's.</summary>
    public static float ReviewContentHeight(int cards) =>
        MathF.Max(ExamScene.ReviewViewHeight, 2 * ExamScene.ReviewPad + cards * ExamScene.ReviewPitch - (cards > 0 ? 12 : 0));

    /// <summary>The centre of card <paramref name="i"/> inside content sized for <paramref name="cards"/> cards.</summary>
    private static float ReviewRowY(int i, int cards) =>
        -ReviewContentHeight(cards) / 2 + ExamScene.ReviewPad + i * ExamScene.ReviewPitch + ReviewCard.Height / 2;

    public void volver4() => panelerrores.Hide();

    public void intentar() => LoadScene(SceneCatalog.Exam);

    public void reintentar() => LoadScene(SceneCatalog.Exam);

    /// <summary>The interstitial, only while question 3 is on screen.</summary>
    public void publicidad()
    {
        if (ocacion == 4) interstitial!.Show();
    }

    // Ads

    public void pedirrewarded()
    {
        reward = Ads.Rewarded;
        var request = new AdRequest.Builder().Build();
        reward.LoadAd(request, rewardid);
    }

    public void RequestInterstitial()
    {
        interstitial = Ads.CreateInterstitial(AppSettings.InterstitialUnit);
        var request = new AdRequest.Builder().Build();
        interstitial.LoadAd(request);
    }

    // Shared controls, exam row

    public void ayuda() => panelayuda.Show();

    public void cerrar()
    {
        panelayuda.Hide();
        arriba();
    }

    public void salir() => OpenExitPanel();

    public void volver() => ReturnToMenu();
}

/// <summary>One answered question of an exam: its zone (1 to 15), the question, the answer given, the right one.</summary>
public readonly record struct ExamAnswer(int Zone, string Question, string Given, string Right, bool Correct);
