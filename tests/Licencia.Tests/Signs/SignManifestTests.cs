using Licencia.Signs;

namespace Licencia.Tests.Signs;

public class SignManifestTests
{
    private static readonly Dictionary<string, string> ByUse =
        SignManifest.AllUses().ToDictionary(u => u.Use, u => u.Asset, StringComparer.Ordinal);

    [Fact]
    public void Every_quiz_row_has_a_sign_and_each_row_its_own()
    {
        var assets = Enumerable.Range(0, 65).Select(SignManifest.Quiz).ToList();
        Assert.All(assets, a => Assert.StartsWith("signs/", a, StringComparison.Ordinal));
        // 65 different right names: no two rows may show the same picture.
        Assert.Equal(65, assets.Distinct(StringComparer.Ordinal).Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.Quiz(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.Quiz(65));
    }

    [Theory]
    [InlineData("demarca", 11)]
    [InlineData("especiales", 13)]
    [InlineData("information", 12)]
    [InlineData("preven", 24)]
    [InlineData("reglament", 20)]
    public void Every_catalogue_title_has_its_own_sign(string catalogue, int titles)
    {
        Assert.Equal(titles, SignManifest.CatalogueCount(catalogue));
        var assets = Enumerable.Range(0, titles).Select(i => SignManifest.Catalogue(catalogue, i)).ToList();
        Assert.Equal(titles, assets.Distinct(StringComparer.Ordinal).Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.Catalogue(catalogue, titles));
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.Catalogue(catalogue, -1));
    }

    [Fact]
    public void Unknown_keys_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.Catalogue("prevencion", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.ExamZone(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => SignManifest.Icon("Sonido"));
    }

    // The quiz and the catalogues were typed as separate tables; a sign named in both must be one picture.
    public static TheoryData<int, string, int> QuizRowsInCatalogues()
    {
        var data = new TheoryData<int, string, int>();
        for (var k = 0; k <= 22; k++)
        {
            data.Add(k, "preven", k);
        }
        for (var k = 23; k <= 42; k++)
        {
            data.Add(k, "reglament", k - 23);
        }
        for (var k = 43; k <= 54; k++)
        {
            data.Add(k, "information", k - 43);
        }
        for (var k = 55; k <= 62; k++)
        {
            data.Add(k, "especiales", k - 55);
        }
        data.Add(64, "especiales", 9);
        return data;
    }

    [Theory]
    [MemberData(nameof(QuizRowsInCatalogues))]
    public void A_quiz_sign_is_the_picture_of_its_catalogue_title(int row, string catalogue, int index) =>
        Assert.Equal(SignManifest.Catalogue(catalogue, index), SignManifest.Quiz(row));

    [Theory]
    [InlineData("quiz 34", "reglament 11")]   // Límite De Alto / Límite De Altura
    [InlineData("quiz 26", "reglament 3")]    // Detenerse / Prohibido Pasar Sin Detenerse
    [InlineData("quiz 31", "reglament 8")]    // Ambas / Prohibido Estacionar o detener
    [InlineData("exam zone 9", "reglament 8")]
    [InlineData("quiz 8", "preven 8")]        // Pendiente / Pendiente Ascendente
    [InlineData("quiz 9", "preven 9")]        // Proyección Gravilla / Proyección De Gravilla
    [InlineData("quiz 20", "preven 20")]      // Inorporación Lateral / Incorporación Lateral
    [InlineData("quiz 0", "preven 0")]        // Doble circulación / Inicio Doble Circulación
    [InlineData("quiz 38", "reglament 15")]   // Giro Obligatorio Derecha / ... A La Derecha
    [InlineData("quiz 41", "reglament 18")]   // Camiones No Adelantar / Adelantamiento Prohibido Para Camiones
    [InlineData("exam zone 3", "preven 5")]   // Encrucijada / Encrucijada (Empalme)
    [InlineData("exam zone 14", "quiz 1")]    // Curva lateral / Curva Lateral
    [InlineData("exam zone 12", "especiales 4")]
    [InlineData("puzzle ceda", "especiales 0")]
    [InlineData("puzzle pare", "quiz 56")]
    public void Synonyms_share_one_picture(string use, string sameAs) => Assert.Equal(ByUse[sameAs], ByUse[use]);

    [Fact]
    public void Distinct_meanings_keep_distinct_pictures()
    {
        Assert.NotEqual(ByUse["quiz 30"], ByUse["quiz 31"]);          // Prohibido Estacionar / Ambas
        Assert.NotEqual(ByUse["exam zone 1"], ByUse["information 4"]); // Estacionamiento / ... Exclusivo
        Assert.NotEqual(ByUse["quiz 63"], ByUse["especiales 8"]);     // localidad / salida o entrada
        Assert.NotEqual(ByUse["especiales 9"], ByUse["especiales 10"]);
    }

    [Fact]
    public void Uses_are_named_once_and_cover_every_place()
    {
        var uses = SignManifest.AllUses();
        Assert.Equal(uses.Count, ByUse.Count);
        // The puzzle's two signs and the roundabout's two.
        var expected = 65 + 11 + 13 + 12 + 24 + 20 + SignManifest.ExamZones.Count + 2 + 2 + SignManifest.IconNames.Count;
        Assert.Equal(expected, uses.Count);
        Assert.Equal([1, 3, 9, 12, 14], SignManifest.ExamZones);
        Assert.Equal(26, SignManifest.IconNames.Count);
        Assert.All(SignManifest.IconNames, n => Assert.Equal("icons/" + n, ByUse["icon " + n]));
    }
}
