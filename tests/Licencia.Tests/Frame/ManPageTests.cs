/*
 * Takes the options out of Cli.Usage with a regular expression and looks for each in the man page
 * source, then looks there for the scene names of the catalogue.
 */
using System.Text.RegularExpressions;
using Licencia.host;

namespace Licencia.Tests.Frame;

/// <summary>The Debian package's man page names every option and scene the command line takes.</summary>
public partial class ManPageTests
{
    [GeneratedRegex(@"--[a-z][a-z-]+")]
    private static partial Regex Option();

    [Fact]
    public void The_man_page_lists_every_option_of_the_usage_and_every_scene()
    {
        // Climbs from the test's output folder to the one holding Licencia.slnx; repo ends as null
        // if the root is passed without finding it.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Licencia.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        // troff writes a literal hyphen as \-.
        var page = File.ReadAllText(Path.Combine(repo.FullName, "packaging", "licencia.1")).Replace("\\-", "-", StringComparison.Ordinal);
        var options = Option().Matches(Cli.Usage).Select(m => m.Value).Distinct().ToList();
        // A known option guards the extraction: with an empty list the check below would pass
        // without testing anything.
        Assert.Contains("--contact-sheet", options);
        // The option must be set in bold, either between \fB and \fR or after a .B, .BI or .BR
        // macro.
        Assert.All(options, o => Assert.Matches(@"\\fB" + Regex.Escape(o) + @"\\fR|\.B[IR]? " + Regex.Escape(o) + @"\b", page));
        Assert.All(SceneCatalog.Names, s => Assert.Contains(s, page, StringComparison.Ordinal));
    }
}
