using Licencia.Engine;
using Licencia.host;
using Licencia.questions;

namespace Licencia.Tests.Questions;

/// <summary>A broken topic file stops the start with one line that names the file, the question and the fault.</summary>
public sealed class BankLoadTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Questions", "Fixtures", name);

    public static TheoryData<string, string, string> Broken => new()
    {
        { "no-json", "prueba-002", "not valid JSON at line 27" },
        { "falta-campo", "prueba-002", "missing field \"explanation\"" },
        { "id-repetido", "prueba-002", "duplicate id" },
        { "respuesta-fuera", "prueba-002", "answer 3 is out of range for 3 options" },
        { "senal-inexistente", "prueba-001", "picture \"signs/prev_no_existe\" is not a sign of the sign library" },
        { "situacion", "prueba-002", "situation 'cruce_sin_semaforo' does not exist" },
        // The rules name the car on the right on every draw; the stored answer names the other one.
        { "situacion-respuesta", "prueba-002", "situation 'cruce-derecha' (seed 1): the rules do not give the stored answer \"El que viene por la izquierda\"" },
        // A colour names a different car on another draw: only roles and actions are read.
        { "situacion-frase", "prueba-002", "option 1 \"El auto rojo\" is not a phrase the rules read for situation 'cruce-derecha'" },
        // Another option names the same car as the stored answer: two right answers.
        { "situacion-distractor", "prueba-002", "situation 'cruce-derecha' (seed 1): the rules give option 2 \"El que no tiene a nadie a su derecha\", not the stored answer" },
        // The seed draws PARE or CEDA EL PASO: an option about the PARE sign points at nobody on a CEDA draw.
        { "situacion-ausente", "prueba-002", "situation 't-senal' (seed 3): option 2 \"El que tiene el cartel de PARE\" names a road user on some draws and nobody on others" },
        { "pocas-opciones", "prueba-001", "2 options; a question has 3 or 4" },
        { "muchas-opciones", "prueba-001", "5 options; a question has 3 or 4" },
        { "opcion-repetida", "prueba-001", "option 3 repeats option 1" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_fault_is_one_broken_install_line_with_its_file_and_question(string folder, string id, string what)
    {
        var lines = new List<string>();
        var bank = Startup.LoadBank(Fixture(folder), lines.Add);
        Assert.Null(bank);
        var line = Assert.Single(lines);
        var file = Path.Combine(Fixture(folder), "prueba.json");
        Assert.StartsWith(Messages.BrokenInstall.Spanish + $" [broken install: {file}: {id}: {what}", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_missing_folder_is_a_broken_install_too()
    {
        var lines = new List<string>();
        Assert.Null(Startup.LoadBank(Fixture("no-existe"), lines.Add));
        Assert.StartsWith(Messages.BrokenInstall.Spanish + " [broken install: ", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void The_good_file_beside_a_broken_one_loads_alone()
    {
        // The fixture's other file is whole: the fault is pinned on the broken one, not on the first read.
        var dir = Path.Combine(Path.GetTempPath(), "licencia-banco-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.Copy(Path.Combine(Fixture("no-json"), "a-bien.json"), Path.Combine(dir, "a-bien.json"));
            var bank = Bank.Load(dir);
            var q = Assert.Single(Assert.Single(bank.Topics).Questions);
            Assert.Equal("bien-001", q.Id);
            Assert.Same(q, bank.Find("bien-001"));
            Assert.Equal("Primera", q.RightOption);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
