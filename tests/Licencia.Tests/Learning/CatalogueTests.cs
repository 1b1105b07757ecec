/*
 * Drives the five sign catalogues through the menu as a learner would and checks the sign copy,
 * its picture, the background, the title and the Back and Next buttons. A Case holds what one
 * catalogue is expected to show; Press opens it, the steps go by click, arrow key or driver
 * command, and AssertAt compares the scene with one index. Other tests cover volver, which removes
 * copies by name, and the order in which a button's handlers run. Each test builds its own host,
 * so no scene state passes between them.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Licencia.Engine;
using Licencia.learning;
using Licencia.Signs;
using Licencia.Tests.Menu;

namespace Licencia.Tests.Learning;

public partial class CatalogueTests
{
    /// <summary>One catalogue: how the menu opens it and what its tables must say.</summary>
    public sealed record Case(string Key, string Open, string Prefix, string Opening, string First, string Last, int Count, string Background)
    {
        /// <summary>
        /// Prints the row as its key, such as "preven", instead of the record's whole field list.
        /// </summary>
        public override string ToString() => Key;
    }

    public static readonly Case Demarca = new("demarca", "cmdaprender cmddemarcaciones", "dem",
        "Flechas De Dirección", "Flechas De Dirección", "Senda Peatonal", 11, "fondo(Clone)");
    /// <summary>
    /// Opening and First differ here by one capital: "Ceda El Paso" shows on opening, while the
    /// title table's first entry, "ceda El Paso", shows on stepping back to the first sign. Keep
    /// both spellings, since the tests compare them exactly.
    /// </summary>
    public static readonly Case Especiales = new("especiales", "cmdaprender cmdverticales cmdespecial", "esp",
        "Ceda El Paso", "ceda El Paso", "Fin Prioridad De Paso", 13, "fondoseniales(Clone)");
    public static readonly Case Information = new("information", "cmdaprender cmdverticales cmdinformacion", "inf",
        "Balneario", "Balneario", "Estación De Servicio", 12, "fondoseniales(Clone)");
    public static readonly Case Preven = new("preven", "cmdaprender cmdverticales cmdprevencion", "pre",
        "Inicio Doble Circulación", "Inicio Doble Circulación", "Badén", 24, "fondoseniales(Clone)");
    public static readonly Case Reglament = new("reglament", "cmdaprender cmdverticales cmdreglamentacion", "reg",
        "Contramano", "Contramano", "Velocidad Mínima", 20, "fondoseniales(Clone)");

    public static TheoryData<Case> All => [Demarca, Especiales, Information, Preven, Reglament];

    /// <summary>
    /// The names are clicked from left to right, so "cmdaprender cmdverticales cmdespecial" walks
    /// through two menu pages before it opens the catalogue. A single name works too, as when a
    /// catalogue is reopened.
    /// </summary>
    internal static void Press(SceneHost host, string sequence)
    {
        foreach (var name in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.Click(name);
    }

    /// <summary>
    /// Matches a copy whose name is digits alone before the suffix, such as "3(Clone)". A
    /// background such as "fondo(Clone)" doesn't match, so signs and backgrounds can be counted
    /// apart.
    /// </summary>
    [GeneratedRegex(@"^\d+\(Clone\)$")]
    private static partial Regex SignCopyName();

    /// <summary>Every live sign copy, shown or not.</summary>
    internal static List<SceneObject> SignCopies(SceneHost host) =>
        [.. host.Scene!.Roots.Where(o => SignCopyName().IsMatch(o.Name))];

    internal static int Count(SceneHost host, string name) => host.Scene!.FindAll(name).Count();

    internal static string Title(SceneHost host) => host.Scene!.Get("textofondo")!.Label!.Text;

    /// <summary>
    /// Looks up by controller name among the SignCatalogue controllers, so it throws for
    /// "estacionamient", which has to be found in the full controller list.
    /// </summary>
    private static SignCatalogue Controller(SceneHost host, string key) =>
        host.Scene!.Controllers.OfType<SignCatalogue>().Single(c => c.ControllerName == key);

    /// <summary>
    /// Looks through the models of the copy's direct children; a child without a model adds
    /// nothing. Exactly one part may carry a texture, so a second textured part fails here before
    /// any picture is compared.
    /// </summary>
    private static string Picture(SceneObject copy) =>
        Assert.Single(copy.Children.SelectMany(c => c.Model?.Parts ?? []), p => p.Texture != null).Texture!;

    /// <summary>The catalogue is on screen at index k: one sign copy of template k at the origin, its title, its buttons.</summary>
    private static void AssertAt(SceneHost host, Case c, int k, string title)
    {
        // Single also catches a step that adds the new sign without removing the one before it.
        var copy = Assert.Single(SignCopies(host));
        // The index k starts at zero but copy names start at one: k = 2 expects "3(Clone)".
        Assert.Equal(SignCatalogue.CopyName(k + 1), copy.Name);
        Assert.Equal(Vector3.Zero, copy.Position);
        Assert.Equal(SignManifest.Catalogue(c.Key, k), Picture(copy));
        Assert.Equal(1, Count(host, c.Background));
        Assert.Equal(title, Title(host));
        // Back is hidden only at index 0 and Next only at the last index. With the 11 markings,
        // Next shows for k from 0 to 9 and is gone at 10.
        Assert.Equal(k > 0, host.IsShown("cmd" + c.Prefix + "atras"));
        Assert.Equal(k < c.Count - 1, host.IsShown("cmd" + c.Prefix + "siguiente"));
        Assert.Equal(k, Controller(host, c.Key).Ocacion);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Opening_shows_the_first_sign_its_opening_title_and_Next_without_Back(Case c)
    {
        var host = MenuTests.MenuAfterLaunch();
        Press(host, c.Open);
        AssertAt(host, c, 0, c.Opening);
        // Nothing of the other catalogues, nor of the walkthrough, is on screen.
        Assert.Equal(0, Count(host, c.Background == "fondo(Clone)" ? "fondoseniales(Clone)" : "fondo(Clone)"));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Stepping_to_the_last_sign_and_back_shows_every_title_with_its_own_picture(Case c)
    {
        var host = MenuTests.MenuAfterLaunch();
        Press(host, c.Open);
        // The expected titles come from the controller's own table. Only its length, first and
        // last entries are pinned by the Case, so a reworded title in the middle passes as long as
        // the label follows the table.
        var titles = Controller(host, c.Key).Titles;
        Assert.Equal(c.Count, titles.Count);
        Assert.Equal(c.First, titles[0]);
        Assert.Equal(c.Last, titles[^1]);
        var next = "cmd" + c.Prefix + "siguiente";
        var back = "cmd" + c.Prefix + "atras";
        for (var k = 1; k < c.Count; k++)
        {
            host.Click(next);
            AssertAt(host, c, k, titles[k]);
        }
        // The walk forward ended at Count - 1, so the first click back must land on Count - 2.
        for (var k = c.Count - 2; k >= 0; k--)
        {
            host.Click(back);
            AssertAt(host, c, k, titles[k]);
        }
        // Back at the first sign the table's own title shows, not the opening one.
        Assert.Equal(c.First, Title(host));
    }

    /// <summary>
    /// Picks the first, second, middle and last sign of each catalogue; for the 24 signs of preven
    /// the indices are 0, 1, 12 and 23. They cover closing with Back hidden, with both buttons
    /// shown and with Next hidden.
    /// </summary>
    public static TheoryData<Case, int> ClosingIndices()
    {
        var data = new TheoryData<Case, int>();
        foreach (var c in new[] { Demarca, Especiales, Information, Preven, Reglament })
        {
            data.Add(c, 0);
            data.Add(c, 1);
            data.Add(c, c.Count / 2);
            data.Add(c, c.Count - 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClosingIndices))]
    public void Back_to_the_menu_at_any_sign_removes_both_copies_and_reopening_starts_at_the_first(Case c, int index)
    {
        var host = MenuTests.MenuAfterLaunch();
        Press(host, c.Open);
        // Index 0 makes no clicks, so that row closes the catalogue straight after opening it.
        for (var k = 0; k < index; k++) host.Click("cmd" + c.Prefix + "siguiente");
        host.Click("cmdvolver");
        Assert.Empty(SignCopies(host));
        Assert.Equal(0, Count(host, c.Background));
        Assert.Equal("", Title(host));
        Assert.False(host.IsShown("cmd" + c.Prefix + "siguiente"));
        Assert.False(host.IsShown("cmd" + c.Prefix + "atras"));
        // The index must be reset as well as the copies removed, or reopening would carry on from
        // the old place.
        Assert.Equal(0, Controller(host, c.Key).Ocacion);

        // The learning or signs page is back; open the same catalogue again from it.
        Press(host, c.Open.Split(' ')[^1]);
        // Reopening shows the opening title again, not the table's first entry, which matters for
        // especiales, where the two differ.
        AssertAt(host, c, 0, c.Opening);
    }

    /// <summary>
    /// Each row gives the open catalogue, the controller whose volver is run, and whether the open
    /// one's background disappears. Preven with reglament is true because both use
    /// "fondoseniales(Clone)"; Information with demarca is false because demarca uses
    /// "fondo(Clone)".
    /// </summary>
    public static TheoryData<Case, string, bool> OtherVolver()
    {
        var data = new TheoryData<Case, string, bool>();
        // A catalogue's volver run while another is open takes its sign copies, and its background
        // where the two share the copy name; the walkthrough's takes the road markings' "fondo(Clone)".
        data.Add(Preven, "reglament", true);
        data.Add(Especiales, "preven", true);
        data.Add(Information, "demarca", false);
        data.Add(Demarca, "especiales", false);
        data.Add(Demarca, "estacionamient", true);
        data.Add(Reglament, "estacionamient", false);
        return data;
    }

    [Theory]
    [MemberData(nameof(OtherVolver))]
    public void Another_sections_volver_sweeps_the_shared_copy_names(Case open, string other, bool backgroundGoes)
    {
        var host = MenuTests.MenuAfterLaunch();
        Press(host, open.Open);
        // Two steps move the open catalogue off its first sign, so the sweep has to remove
        // "3(Clone)", not just the copy made on opening.
        host.Click("cmd" + open.Prefix + "siguiente");
        host.Click("cmd" + open.Prefix + "siguiente");
        var sweep = host.Scene!.Controllers.Single(x => x.ControllerName == other);
        // The controller may be the walkthrough's, which isn't looked up as a SignCatalogue, so
        // volver is called by name through reflection. Renaming that method breaks this test at
        // run time, not at build time.
        host.Run(() => sweep.GetType().GetMethod("volver")!.Invoke(sweep, null));

        // The walkthrough's volver leaves the sign copy in place; those of the other catalogues
        // remove it.
        Assert.Equal(other == "estacionamient" ? 1 : 0, SignCopies(host).Count);
        Assert.Equal(backgroundGoes ? 0 : 1, Count(host, open.Background));
    }

    [Fact]
    public void A_closed_catalogues_volver_only_blanks_the_title()
    {
        var host = MenuTests.MenuAfterLaunch();
        // The count of objects is taken first so that the test can show that volver neither adds
        // nor removes any when nothing is open.
        var before = host.Scene!.All().Count();
        var preven = Controller(host, "preven");
        // A non-empty text is set first; without it the check for a blank title could pass even if
        // volver did nothing.
        host.Scene!.Get("textofondo")!.Label!.SetText("x");
        host.Run(preven.volver);
        Assert.Equal("", Title(host));
        Assert.Equal(before, host.Scene!.All().Count());
        Assert.Equal(0, preven.Ocacion);
    }

    /// <summary>A catalogue's fields by what they hold; preven keeps its background first and its signs second.</summary>
    private static (List<Template> Signs, List<Template> Background, SceneObject Back, SceneObject Next, TextLabel Caption) Fields(SignCatalogue c) => c switch
    {
        preven p => (p.lista2, p.lista, p.cmdatras, p.cmdsiguiente, p.textofondo),
        demarca d => (d.lista, d.escenario, d.cmdatras, d.cmdsiguiente, d.textofondo),
        especiales e => (e.lista, e.escenario, e.cmdatras, e.cmdsiguiente, e.textofondo),
        information i => (i.lista, i.escenario, i.cmdatras, i.cmdsiguiente, i.textofondo),
        reglament r => (r.lista, r.escenario, r.cmdatras, r.cmdsiguiente, r.textofondo),
        _ => throw new ArgumentException(c.ControllerName),
    };

    [Theory]
    [MemberData(nameof(All))]
    public void Each_catalogue_field_holds_the_part_its_name_says(Case c)
    {
        var host = MenuTests.MenuAfterLaunch();
        var cat = Controller(host, c.Key);
        var (signs, background, back, next, caption) = Fields(cat);
        // A copy's name is its template's name plus "(Clone)", so this ties the template in the
        // list to the name that the scene searches use.
        Assert.Equal(c.Background, Assert.Single(background).Name + "(Clone)");
        Assert.Equal(SignCatalogue.CopyName(1), signs[0].Name + "(Clone)");
        Assert.Equal(("cmd" + c.Prefix + "atras", "cmd" + c.Prefix + "siguiente"), (back.Name, next.Name));
        // Compares the label object itself, not its text, so another label with equal text would
        // fail.
        Assert.Same(host.Scene!.Get("textofondo")!.Label, caption);

        // Opened and paged once, the copies come from those lists and the title goes on that label.
        Press(host, c.Open);
        host.Press(next);
        // After one step the list must hold "2(Clone)" alone, which also shows that "1(Clone)" is
        // gone.
        Assert.Equal([SignCatalogue.CopyName(2)], SignCopies(host).Select(o => o.Name));
        Assert.Equal(1, Count(host, background[0].Name + "(Clone)"));
        Assert.Equal(cat.Titles[1], caption.Text);
        Assert.True(back.ShownInHierarchy);
    }

    public static TheoryData<string, string, string> SectionButtons => new()
    {
        { "cmddemarcaciones", "menu.demarcaciones", "demarca.demarcaciones" },
        { "cmdespecial", "menu.especial", "especiales.especials" },
        { "cmdinformacion", "menu.informacion", "information.informacion" },
        { "cmdprevencion", "menu.prevencion", "preven.prevencion" },
        { "cmdreglamentacion", "menu.reglamentacion", "reglament.reglamentacion" },
        { "cmdestacionamiento", "menu.estacionamiento", "estacionamient.estacionamiento" },
    };

    [Theory]
    [MemberData(nameof(SectionButtons))]
    public void Each_section_button_runs_the_menu_first_and_its_section_second(string button, string menu, string section)
    {
        var host = MenuTests.MenuAfterLaunch();
        // The comparison is ordered: swapping the two bindings fails even though both handlers
        // would still be attached.
        Assert.Equal([menu, section], host.Scene!.Get(button)!.Button!.Bindings.Select(b => b.Qualified));
        var back = host.Scene!.Get("cmdvolver")!.Button!.Bindings.Select(b => b.Qualified).ToList();
        Assert.Equal("menu.volver", back[0]);
        // The section is the part before the dot, so "demarca.demarcaciones" looks for
        // "demarca.volver". The one cmdvolver button carries the volver of each listed section,
        // which is why volver must also cope with a catalogue that is closed.
        Assert.Contains(section.Split('.')[0] + ".volver", back);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Arrow_keys_press_the_shown_Back_and_Next(Case c)
    {
        var host = MenuTests.MenuAfterLaunch();
        // Key returns whether a button was pressed; before a catalogue is opened there is no Next
        // for it to reach.
        Assert.False(host.Key(NavKey.Right));
        Press(host, c.Open);
        Assert.False(host.Key(NavKey.Left));
        var titles = Controller(host, c.Key).Titles;
        // Count - 1 presses reach the last sign from the first, 10 for the markings; one more must
        // return false.
        for (var k = 1; k < c.Count; k++) Assert.True(host.Key(NavKey.Right));
        AssertAt(host, c, c.Count - 1, titles[^1]);
        Assert.False(host.Key(NavKey.Right));
        Assert.True(host.Key(NavKey.Left));
        AssertAt(host, c, c.Count - 2, titles[^2]);
    }

    [Fact]
    public void Arrow_keys_do_not_reach_through_the_credits_panel()
    {
        var host = MenuTests.MenuAfterLaunch();
        Press(host, "cmdaprender cmddemarcaciones cmdabajo");
        // The markings view keeps the strip's credits button hidden; open the panel the way the menu does.
        var menu = host.Controller<Licencia.mainmenu.menu>();
        host.Run(menu.creditos);
        // PressArrow tells that the button is covered, where Key gives only false. The index still
        // at 0 confirms that no step was taken.
        Assert.Equal(PressResult.Covered, host.PressArrow(true));
        Assert.False(host.Key(NavKey.Right));
        Assert.Equal(0, Controller(host, "demarca").Ocacion);
    }
}

/// <summary>A new user's script through the automation driver: into a catalogue, along it by keys and back out.</summary>
public class CatalogueDriverTests
{
    /// <summary>
    /// Clone detaches the element from its parsed document, so a reply can be kept and read after
    /// later commands.
    /// </summary>
    private static JsonElement Reply(Driver d, string line) => JsonDocument.Parse(d.Handle(line)).RootElement.Clone();

    /// <summary>
    /// Single throws if the state lists the name twice or not at all, so a missing label can't pass
    /// for an empty one.
    /// </summary>
    private static string Label(JsonElement state, string name) =>
        state.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    [Fact]
    public void A_script_pages_through_the_regulatory_signs_by_keys_and_presses()
    {
        var host = MenuTests.MenuAfterLaunch();
        var d = new Driver(host);
        foreach (var name in new[] { "cmdaprender", "cmdverticales", "cmdreglamentacion" })
        {
            Assert.True(Reply(d, $"{{\"op\":\"press\",\"name\":\"{name}\"}}").GetProperty("ok").GetBoolean());
        }
        Assert.Equal("Contramano", Label(Reply(d, "{\"op\":\"state\"}"), "textofondo"));
        // Reads "pressed", not "ok": at the first sign Left finds no Back to press.
        Assert.False(Reply(d, "{\"op\":\"key\",\"key\":\"Left\"}").GetProperty("pressed").GetBoolean());
        Assert.True(Reply(d, "{\"op\":\"key\",\"key\":\"Right\"}").GetProperty("pressed").GetBoolean());
        // Names the handler instead of the button. Together with the Right key before it, this
        // makes two steps, so the state must show the third sign, "3(Clone)".
        Assert.True(Reply(d, "{\"op\":\"press\",\"handler\":\"reglament.siguiente\"}").GetProperty("ok").GetBoolean());
        var state = Reply(d, "{\"op\":\"state\"}");
        Assert.Equal("No Avanzar", Label(state, "textofondo"));
        Assert.Contains(state.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString() == "3(Clone)");
        Assert.True(Reply(d, "{\"op\":\"press\",\"name\":\"cmdvolver\"}").GetProperty("ok").GetBoolean());
        state = Reply(d, "{\"op\":\"state\"}");
        Assert.Equal("", Label(state, "textofondo"));
        // Tests the bare suffix, so a background left behind fails as well as a sign.
        Assert.DoesNotContain(state.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString()!.EndsWith("(Clone)", StringComparison.Ordinal));
    }
}
