using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.signquiz;

/// <summary>
/// The sign quiz: one sign at a time, four names, a streak that ends at the first wrong pick and a
/// win after all 65 signs. The strip objects cmdabajo, cmdarriba, cmdsonido, cmdsonidooff, cmdsalir,
/// panelsalir and the music fields sonidoactivado and musica come from the shared strip controller.
/// </summary>
public sealed class minijueg : frame.StripController
{
    public minijueg() : base(false) { }

    protected override frame.StripRules Rules => frame.StripRules.SignQuiz;

    public InterstitialAd? interstitial;
    public List<Template> lista = [];
    public SceneObject cmdtodo = null!;
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public TextLabel texto1 = null!;
    public TextLabel texto2 = null!;
    public TextLabel texto3 = null!;
    public TextLabel texto4 = null!;
    public TextLabel textocontador = null!;
    public AnimationPlayer clip1 = null!;
    public int[] elemento = new int[65];
    public int ocacion;
    public int traer;
    public int contador;
    public Vector3 posiciona;
    public Vector3 posicionb;
    public Vector3 posicionc;
    public Vector3 posiciond;
    public int aleatoria1;
    public int aleatoria2;
    public int aleatoria3;
    public int aleatoria4;
    public bool aleatoridaddetenida;
    public float tiempo;
    public bool invisible = true;
    public SceneObject cmdvolver = null!;
    public SceneObject perdiste = null!;
    public SceneObject bien = null!;
    public int contadorpublicidad;

    protected override void SetUp()
    {
        RequestInterstitial();
        cmdtodo = Require("cmdtodo");
        cmdsiguiente = Require("cmdsiguiente");
        cmdsiguiente.Hide();
        cmd1 = Require("cmd1");
        cmd2 = Require("cmd2");
        cmd3 = Require("cmd3");
        cmd4 = Require("cmd4");
        posiciona = cmd1.Position;
        posicionb = cmd2.Position;
        posicionc = cmd3.Position;
        posiciond = cmd4.Position;
        textocontador.SetText("Racha: " + Digits(contador));
        crear();
        ocaciones();
        cmdtodo.Hide();
        cmdvolver = Require("cmdvolver");
        bien = Require("ganaste");
        perdiste = Require("perdiste");
        perdiste.Hide();
        panelsalir.Hide();
        bien.Hide();
        arriba();
    }

    public override void FixedStep()
    {
        if (!aleatoridaddetenida) botonesaleatorios();
        if (invisible) tiempoaleatorio();
    }

    public void RequestInterstitial()
    {
        interstitial = Ads.CreateInterstitial(AppSettings.InterstitialUnit);
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>This game's sign order: each entry is redrawn until it differs from all before it.</summary>
    public void crear()
    {
        for (var i = 0; i < elemento.Length; i++)
        {
            elemento[i] = RandomRange(0, 65);
            if (i > 0)
            {
                var j = 0;
                while (j < i)
                {
                    if (elemento[j] == elemento[i])
                    {
                        elemento[i] = RandomRange(0, 65);
                        j = 0;
                        continue;
                    }
                    j++;
                }
            }
        }
    }

    /// <summary>Brings up the next sign with its names; after a right answer only offers the next button.</summary>
    public void ocaciones()
    {
        if (ocacion == 1) cmdsiguiente.Show();
        if (ocacion != 0) return;
        traer = elemento[contador];
        contador++;
        SpawnAtOrigin(lista[traer]);
        var row = SignNames.Row(traer);
        texto1.SetText(row[0]);
        texto2.SetText(row[1]);
        texto3.SetText(row[2]);
        texto4.SetText(row[3]);
    }

    /// <summary>One shuffle attempt: it only counts when the four draws are all different.</summary>
    public void botonesaleatorios()
    {
        if (frame.AnswerShuffle.Attempt(Host.Random, ref aleatoria1, ref aleatoria2, ref aleatoria3, ref aleatoria4,
            cmd1, cmd2, cmd3, cmd4, posiciona, posicionb, posicionc, posiciond))
        {
            aleatoridaddetenida = true;
        }
    }

    /// <summary>The answers show once a second of steps has gone by; tiempo is only cleared by the next sign.</summary>
    public void tiempoaleatorio()
    {
        if (!invisible) return;
        tiempo += DeltaTime;
        if (tiempo >= 1.0f)
        {
            invisible = false;
            cmdtodo.Show();
        }
    }

    /// <summary>All 65 signs were named: the game is won.</summary>
    public bool Won { get; private set; }

    /// <summary>A wrong name ended the game.</summary>
    public bool Lost { get; private set; }

    /// <summary>Right answers in this game.</summary>
    public int RightAnswers => contadorpublicidad;

    public void cmdd1()
    {
        contadorpublicidad++;
        publicidad();
        ocacion = 1;
        cmdtodo.Hide();
        ocaciones();
        clip1.Play("si");
        textocontador.SetText("Racha: " + Digits(contador));
        if (contador == 65)
        {
            Won = true;
            textocontador.SetText("¡Ganaste!");
            cmdsiguiente.Hide();
            bien.Show();
        }
    }

    public void cmdd2()
    {
        Lost = true;
        // The learner should leave knowing which name was the right one.
        perdiste.Descendant("perdistecorrecta")!.Label!.SetText(QuizScene.RightNameLine(SignNames.Row(traer)[0]));
        perdiste.Show();
        cmdtodo.Hide();
        cmdsiguiente.Hide();
    }

    public void siguiente()
    {
        cmdtodo.Hide();
        DestroyNamed(Digits(traer + 1) + "(Clone)");
        ocacion = 0;
        ocaciones();
        cmdsiguiente.Hide();
        aleatoridaddetenida = false;
        botonesaleatorios();
        invisible = true;
        tiempo = 0;
        clip1.Play("no");
    }

    /// <summary>An interstitial after right answers 15, 30, 45 and 60, then a fresh one for the next show.</summary>
    public void publicidad()
    {
        if (contadorpublicidad is 15 or 30 or 45 or 60)
        {
            interstitial!.Show();
            interstitial.Destroy();
            RequestInterstitial();
        }
    }

    public void reintentar() => LoadScene(SceneCatalog.SignQuiz);

    /// <summary>Hides the answers and the next button. One of the controller's handlers, though nothing in the game runs it.</summary>
    public void ganaste()
    {
        cmdtodo.Hide();
        cmdsiguiente.Hide();
    }

    public void volver() => ReturnToMenu();

    public void salir() => OpenExitPanel();

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
