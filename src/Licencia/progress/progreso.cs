using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;

namespace Licencia.progress;

/// <summary>
/// "Mi progreso": the trend of the last exams, the counts, the best streak and the questions missed
/// most, an empty state before anything is recorded, the drill of those questions on the exam's
/// answer panel, and clearing the history behind a confirmation.
/// </summary>
public sealed class progreso : StripController
{
    public const int Puntos = 30;
    public const int Falladas = 5;
    public const int PreguntasPractica = 10;

    private readonly ProgressStore store;
    private readonly List<ExamQuestion> practica = [];
    private readonly List<RecordedAnswer> respuestas = [];
    private ProgressSummary resumen = new(0, 0, 0, 0, 0, 0, [], []);
    private int pregunta;
    private bool aleatoridaddetenida = true;

    public progreso(ProgressStore store) : base(true) => this.store = store;

    protected override StripRules Rules => StripRules.Theory;

    // Set by the scene data.
    public TextLabel textoexamenes = null!;
    public TextLabel textoaprobados = null!;
    public TextLabel textoracha = null!;
    public TextLabel textocruces = null!;
    public TextLabel textoaviso = null!;
    public TextLabel textoultimo = null!;
    public SceneObject[] filas = [];
    public TextLabel[] textofalladas = [];
    public TextLabel[] textocorrectas = [];
    public SceneObject[] puntos = [];
    public UiLine linea = null!;
    public Vector2 grafico;
    public Vector2 tamanografico;
    public TextLabel texto = null!;
    public TextLabel texto1 = null!;
    public TextLabel texto2 = null!;
    public TextLabel texto3 = null!;
    public TextLabel texto4 = null!;
    public TextLabel textocontador = null!;
    public TextLabel textodevolucion = null!;
    public TextLabel textoresultado = null!;

    // Looked up at set-up.
    public SceneObject contenido = null!;
    public SceneObject vacio = null!;
    public SceneObject aviso = null!;
    public SceneObject cmdpracticar = null!;
    public SceneObject sinfallos = null!;
    public SceneObject panelpractica = null!;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public SceneObject fondopreguntas = null!;
    public SceneObject devolucion = null!;
    public SceneObject resultado = null!;
    public SceneObject panelborrar = null!;
    public SceneObject cmdvolver = null!;
    public Vector3 posiciona;
    public Vector3 posicionb;
    public Vector3 posicionc;
    public Vector3 posiciond;
    public int aleatoria1;
    public int aleatoria2;
    public int aleatoria3;
    public int aleatoria4;

    // Read-only views for tests and the developer commands.
    public ProgressSummary Resumen => resumen;
    public IReadOnlyList<ExamQuestion> Practica => practica;
    public int Pregunta => pregunta;

    protected override void SetUp()
    {
        cmdvolver = Require("cmdvolver");
        contenido = Require("contenido");
        vacio = Require("vacio");
        aviso = Require("aviso");
        cmdpracticar = Require("cmdpracticar");
        sinfallos = Require("sinfallos");
        panelpractica = Require("panelpractica");
        cmd1 = Require("cmd1");
        cmd2 = Require("cmd2");
        cmd3 = Require("cmd3");
        cmd4 = Require("cmd4");
        fondopreguntas = Require("fondopreguntas");
        devolucion = Require("devolucion");
        resultado = Require("resultado");
        panelborrar = Require("panelborrar");
        posiciona = cmd1.Position;
        posicionb = cmd2.Position;
        posicionc = cmd3.Position;
        posiciond = cmd4.Position;

        panelpractica.Hide();
        devolucion.Hide();
        resultado.Hide();
        panelborrar.Hide();
        panelsalir.Hide();
        arriba();
        Mostrar();
    }

    public override void FixedStep()
    {
        if (!aleatoridaddetenida) botonesaleatorios();
    }

    /// <summary>Reads the store and fills the page.</summary>
    private void Mostrar()
    {
        resumen = store.Summary(Puntos, Falladas);
        if (store.NotSaving) aviso.Show();
        else aviso.Hide();
        if (resumen.Empty)
        {
            contenido.Hide();
            vacio.Show();
            return;
        }
        vacio.Hide();
        contenido.Show();
        textoexamenes.SetText(Digits(resumen.Examenes));
        textoaprobados.SetText(Digits(resumen.Aprobados));
        textoracha.SetText(Digits(resumen.MejorRacha));
        textocruces.SetText(Digits(resumen.CrucesALaPrimera) + "/" + Digits(resumen.Cruces));
        var p = resumen.Porcentajes;
        textoultimo.SetText(p.Count == 0 ? "Todavía no hiciste ningún examen." : "Último examen: " + Digits(p[^1]) + "%");
        Grafico(p);
        for (var i = 0; i < textofalladas.Length; i++)
        {
            if (i < resumen.MasFalladas.Count)
            {
                var m = resumen.MasFalladas[i];
                filas[i].Show();
                textofalladas[i].SetText(m.Pregunta);
                textocorrectas[i].SetText("Respuesta correcta: " + m.Correcta.Trim() + (m.Veces == 1 ? " · fallada 1 vez" : " · fallada " + Digits(m.Veces) + " veces"));
            }
            else
            {
                filas[i].Hide();
            }
        }
        if (resumen.MasFalladas.Count == 0)
        {
            sinfallos.Show();
            cmdpracticar.Hide();
        }
        else
        {
            sinfallos.Hide();
            cmdpracticar.Show();
        }
    }

    /// <summary>Where an exam's percentage sits in the chart: spread over the width, oldest on the left.</summary>
    public static Vector2 Punto(int i, int n, Vector2 size, int porcentaje)
    {
        var x = n <= 1 ? 0 : -size.X / 2 + size.X * i / (n - 1);
        var y = size.Y / 2 - size.Y * Math.Clamp(porcentaje, 0, 100) / 100f;
        return new Vector2(x, y);
    }

    private void Grafico(IReadOnlyList<int> p)
    {
        linea.Points.Clear();
        for (var i = 0; i < puntos.Length; i++)
        {
            if (i >= p.Count)
            {
                puntos[i].Hide();
                continue;
            }
            var at = Punto(i, p.Count, tamanografico, p[i]);
            puntos[i].Position = new Vector3(at.X, at.Y, 0);
            puntos[i].Rect!.Fill = p[i] >= ProgressStore.PassPercent ? Palette.Right : Palette.Wrong;
            puntos[i].Show();
            linea.Points.Add(at);
        }
    }

    // Drill

    /// <summary>Up to ten of the most missed questions, each on the exam's four-answer panel.</summary>
    public void practicar()
    {
        practica.Clear();
        respuestas.Clear();
        foreach (var m in store.MostMissed(PreguntasPractica))
        {
            var fila = QuestionBank.Rows.FirstOrDefault(f => f.Zone == m.Zona && f.Question == m.Pregunta);
            if (fila != null) practica.Add(fila);
        }
        if (practica.Count == 0) return;
        arriba();
        // The page behind would only compete with the question.
        contenido.Hide();
        pregunta = 0;
        resultado.Hide();
        panelpractica.Show();
        Escribir();
    }

    private void Escribir()
    {
        var f = practica[pregunta];
        textocontador.SetText("Pregunta " + Digits(pregunta + 1) + " de " + Digits(practica.Count));
        texto.SetText(f.Question);
        texto1.SetText(f.Right);
        texto2.SetText(f.Answer2);
        texto3.SetText(f.Answer3);
        texto4.SetText(f.Answer4);
        devolucion.Hide();
        cmd1.Show();
        cmd2.Show();
        cmd3.Show();
        cmd4.Show();
        fondopreguntas.Show();
        aleatoridaddetenida = false;
        botonesaleatorios();
    }

    /// <summary>One attempt of the exam's shuffle; the right answer stays on cmd1 wherever it lands.</summary>
    public void botonesaleatorios()
    {
        if (AnswerShuffle.Attempt(Host.Random, ref aleatoria1, ref aleatoria2, ref aleatoria3, ref aleatoria4,
            cmd1!, cmd2!, cmd3!, cmd4!, posiciona, posicionb, posicionc, posiciond))
        {
            aleatoridaddetenida = true;
        }
    }

    public void boton1() => Responder(texto1);

    public void boton2() => Responder(texto2);

    public void boton3() => Responder(texto3);

    public void boton4() => Responder(texto4);

    private void Responder(TextLabel dada)
    {
        if (pregunta >= practica.Count || !cmd1.ShownInHierarchy) return;
        var f = practica[pregunta];
        var bien = ReferenceEquals(dada, texto1);
        respuestas.Add(new RecordedAnswer(f.Zone, f.Question, dada.Text, f.Right, bien));
        cmd1.Hide();
        cmd2.Hide();
        cmd3.Hide();
        cmd4.Hide();
        textodevolucion.SetText(bien ? "¡Bien! Era «" + f.Right.Trim() + "»." : "No era esa. La respuesta correcta es «" + f.Right.Trim() + "».");
        textodevolucion.SetColor(bien ? Palette.Right : Palette.Wrong);
        devolucion.Show();
    }

    public void siguiente()
    {
        if (respuestas.Count <= pregunta) return;
        pregunta++;
        if (pregunta < practica.Count)
        {
            Escribir();
            return;
        }
        store.RecordDrill(respuestas);
        var bien = respuestas.Count(r => r.Bien);
        devolucion.Hide();
        fondopreguntas.Hide();
        textoresultado.SetText("Acertaste " + Digits(bien) + " de " + Digits(respuestas.Count) + ".");
        resultado.Show();
    }

    /// <summary>Back to the page, with the drill counted.</summary>
    public void cerrarpractica()
    {
        panelpractica.Hide();
        Mostrar();
    }

    // Clearing

    public void borrar()
    {
        arriba();
        panelborrar.Show();
    }

    public void borrarsi()
    {
        store.Clear();
        panelborrar.Hide();
        Mostrar();
    }

    public void borrarno() => panelborrar.Hide();

    // Ways out

    public void examen() => LoadScene("escenajuego");

    public void senales() => LoadScene("minijuego");

    public void volver() => ReturnToMenu();

    public void salir() => OpenExitPanel();

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
