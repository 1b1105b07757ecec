using System.Text.RegularExpressions;
using Licencia.learning;

namespace Licencia.Tests.Learning;

/// <summary>Every article, decree and law the theory pages cite is one the traffic-law fact sheets give, with the inciso letter only where they confirm it.</summary>
public partial class TheoryReferenceTests
{
    private const string Law = "Ley 24.449";

    /// <summary>
    /// The references the fact sheets give, taken from them once: (norm, article with its inciso
    /// letter if any). A letter the sheets mark unconfirmed (40 f, 77 n, 29 l, 49 b) is not here,
    /// so a page cites those articles without it.
    /// </summary>
    private static readonly HashSet<(string Norm, string Article)> Sourced =
    [
        (Law, "11"),                                        // sheet 1 §5 minimum ages; sheet 2 §1
        (Law, "16"),                                        // sheet 1 §5 licence classes; sheet 2 §0
        (Law, "22"),                                        // sheet 1 §6 uniform sign system; sheet 2 §14
        (Law, "29"),                                        // sheet 1 §4 helmets (letter unconfirmed)
        (Law, "36"),                                        // sheet 2 §2, §14 agent, then signs, then rules
        (Law, "39"),                                        // sheet 1 corrections: both hands on the wheel
        (Law, "40"),                                        // sheet 1 §5, corrections: extinguisher, triangles (letter unconfirmed)
        (Law, "41"), (Law, "41 f"),                         // sheet 1 §2, §3 right of way, roundabouts
        (Law, "42"), (Law, "42 e"), (Law, "42 f"), (Law, "42 g"), (Law, "42 h"), // sheet 1 §4 overtaking
        (Law, "43"), (Law, "43 e"),                         // sheet 1 §3 turns and roundabouts
        (Law, "46"), (Law, "46 c"),                         // sheet 1 §1 motorways; §4 parking
        (Law, "47"),                                        // sheet 1 §4 lights (Ley 27.425)
        (Law, "48"), (Law, "48 a"), (Law, "48 g"), (Law, "48 x"), // sheet 1 §4 alcohol, distance, phones, horn
        (Law, "49"),                                        // sheet 1 §4 parking (letter unconfirmed)
        (Law, "50"),                                        // sheet 1 §1 precautionary speed
        (Law, "51 a"), (Law, "51 b"), (Law, "51 c"), (Law, "51 d"), (Law, "51 e"), // sheet 1 §1 limits
        (Law, "77"),                                        // sheet 1 §1 tolerance, §4 phones (letter n unconfirmed)
        ("Decreto 779/95", "13 d"),                         // sheet 1 §5 beginners (Anexo 1)
        ("Decreto 32/2018", "14"),                          // sheet 1 §4 following distance
    ];

    /// <summary>Decrees and laws the sheets name, each for what the pages use it.</summary>
    private static readonly HashSet<string> SourcedNorms =
    [
        "Ley 24.449",      // both sheets: the national traffic law
        "Ley 27.714",      // sheet 1 §4 alcohol cero
        "Ley 27.425",      // sheet 1 §4 lights, Art. 47
        "Decreto 779/95",  // sheet 1 header: the national regulation
        "Decreto 254/2023", // sheet 1 §4: promulgated Ley 27.714
        "Decreto 32/2018", // sheet 1 §4 child restraints, following distance
        "Decreto 171/2017", // sheet 1 §4, corrections: plate on the helmet
        "Decreto 26/2019", // sheet 1 §5 licence subclasses
        "Decreto 196/2025", // sheet 1 corrections: licence regime, Anexo L update
    ];

    [GeneratedRegex(@"\b(?:art\.|artículo)\s+(\d+)(?:\s+([a-zñ])(?=[\s).,;:]))?")]
    private static partial Regex Article();

    [GeneratedRegex(@"\b(?:Decreto\s+\d+/\d+|Ley(?:\s+Nacional\s+de\s+Tránsito)?\s+\d{1,2}\.\d{3})")]
    private static partial Regex Norm();

    [GeneratedRegex(@"\bDecreto\s+\d+/\d+")]
    private static partial Regex Decree();

    /// <summary>Each article cited, with the norm it belongs to: a decree named before it in the same brackets, else the law.</summary>
    internal static IEnumerable<(string Norm, string Article)> Articles(string page)
    {
        foreach (Match m in Article().Matches(page))
        {
            var open = page.LastIndexOf('(', m.Index);
            var close = page.LastIndexOf(')', m.Index);
            var norm = Law;
            if (open > close)
            {
                var decree = Decree().Matches(page[open..m.Index]).LastOrDefault();
                if (decree != null) norm = decree.Value;
            }
            yield return (norm, m.Groups[2].Success ? m.Groups[1].Value + " " + m.Groups[2].Value : m.Groups[1].Value);
        }
    }

    internal static IEnumerable<string> Norms(string page) =>
        Norm().Matches(page).Select(m => m.Value.Replace("Ley Nacional de Tránsito", "Ley", StringComparison.Ordinal));

    public static TheoryData<string, string> Samples => new()
    {
        { "matafuego (art. 40 f).", "Ley 24.449 40 f" },
        { "reemplazó el artículo 48 a de la ley", "Ley 24.449 48 a" },
        { "(Decreto 32/2018, art. 14). A 100 km/h", "Decreto 32/2018 14" },
        { "(Decreto 779/95, anexo 1, art. 13 d).", "Decreto 779/95 13 d" },
        { "(art. 47, según la Ley 27.425)", "Ley 24.449 47" },
        { "del artículo 40, y rige", "Ley 24.449 40" },
        { "(Decreto 32/2018). Y luego (art. 39).", "Ley 24.449 39" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_reference_is_read_with_its_norm_and_inciso(string text, string expected)
    {
        var (norm, article) = Assert.Single(Articles(text));
        Assert.Equal(expected, norm + " " + article);
    }

    [Fact]
    public void Every_article_the_pages_cite_is_one_the_fact_sheets_give()
    {
        var cited = TheoryPages.All.SelectMany(Articles).ToList();
        // The pages cite the law throughout; a reader that found nothing would pass anything.
        Assert.True(cited.Count > 40, $"only {cited.Count} references found");
        Assert.All(cited, c => Assert.True(Sourced.Contains(c), $"{c.Norm}, art. {c.Article} is not in the fact sheets"));
        Assert.DoesNotContain((Law, "40 f"), Sourced);
    }

    [Fact]
    public void Every_decree_and_law_the_pages_name_is_one_the_fact_sheets_give()
    {
        var named = TheoryPages.All.SelectMany(Norms).ToList();
        Assert.Contains("Decreto 254/2023", named);
        Assert.All(named, n => Assert.Contains(n, SourcedNorms));
    }

    [Fact]
    public void The_sign_annex_is_cited_without_the_codes_it_no_longer_uses()
    {
        // Anexo L was updated in 2025; the 1995 codes (H.4, H.10, …) may name other marks now.
        foreach (var page in TheoryPages.All)
        {
            Assert.DoesNotMatch(@"\bH\.\s?\d", page);
            Assert.DoesNotMatch(@"\b[RP]\s?\d{1,2}\b", page);
        }
        Assert.Contains(TheoryPages.All, p => p.Contains("(Anexo L)", StringComparison.Ordinal));
    }
}
