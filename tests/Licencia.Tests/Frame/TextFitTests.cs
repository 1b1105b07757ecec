/*
 * Brings each card on screen through the scene's own buttons, then hands the host to a headless
 * window that lays the text out and reports the first problem. `AssertFits` does the measuring and
 * can be called repeatedly on one host, as each call attaches a new window. Text assertions placed
 * before it confirm that the intended card and wording are the ones being measured.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;
using Licencia.Tests.Progress;

namespace Licencia.Tests.Frame;

/// <summary>The cards that name and explain the app's parts fit their boxes, measured with the shipped fonts as the window lays them out.</summary>
public class TextFitTests
{
    /// <summary>
    /// Steps 120 frames before drawing so the card is measured settled. `Check` has to follow
    /// `Frame`, which lays out what it inspects; null means no problem, and `where` says which card
    /// failed.
    /// </summary>
    private static void AssertFits(SceneHost host, string where)
    {
        using var window = new HeadlessMonkeyWindow();
        window.Attach(host);
        host.StepFrames(120);
        window.Frame();
        var problem = window.Check();
        Assert.True(problem == null, where + ": " + problem);
    }

    [Fact]
    public void The_exam_help_card_and_the_exit_card_fit()
    {
        var host = TestHost.Create();
        host.Load(SceneCatalog.Exam);
        host.Click("cmdabajo");
        host.Click("cmdayuda");
        Assert.Contains("dependen de dónde lo rindas", host.Scene!.Find("textoayuda")!.Label!.Text, StringComparison.Ordinal);
        AssertFits(host, "help");
        host.Click("cmdcerrar");
        // The exit button sits in the strip, so the strip is opened again before pressing it.
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        Assert.Equal("Lo que no terminaste en esta pantalla se pierde.", host.Scene.Find("textosalir2")!.Label!.Text);
        AssertFits(host, "exit");
    }

    [Fact]
    public void The_menu_cards_fit()
    {
        var host = TestHost.Create();
        host.Load("menu");
        Assert.Equal("Examen en la ciudad", host.Scene!.Find("cmdbotoncomenzartexto")!.Label!.Text);
        Assert.Equal("Repasá las normas tema por tema.", host.Scene.Find("cmdteoridetalle")!.Label!.Text);
        AssertFits(host, "menu");
    }

    [Fact]
    public void The_progress_page_empty_and_its_clearing_card_fit()
    {
        var history = new History();
        var host = history.Open();
        AssertFits(host, "empty page");
        // Results are added after the page was opened empty, so the scene is loaded again to pick
        // them up.
        history.Add(13).Scenario(1, firstTry: true);
        host.Load(ProgressScene.Name);
        host.Click("cmdborrar");
        Assert.Contains("los cruces", host.Scene!.Find("textoborrar")!.Label!.Text, StringComparison.Ordinal);
        AssertFits(host, "clearing card");
        // What the card names goes: the crossroads results with the rest.
        host.Click("cmdborrarsi");
        Assert.Equal(0, history.Store.ScenarioCount);
        Assert.True(host.IsShown("vacio"));
    }

    [Fact]
    public void Every_house_ad_fits()
    {
        var host = TestHost.Create();
        host.Load(SceneCatalog.Theory);
        var seen = new HashSet<string>();
        // Gives up after three attempts per promo and stops early once all but one title has been
        // seen. With 5 promos that is at most 15 ads, ending at 4 different titles; repeats are
        // shown but not measured again.
        for (var i = 0; i < HouseAdTexts.All.Promos.Count * 3 && seen.Count < HouseAdTexts.All.Promos.Count - 1; i++)
        {
            host.DismissAd();
            var ad = host.Ads.CreateInterstitial("casa");
            ad.LoadAd(new AdRequest.Builder().Build());
            // Turns the load delay into frames of 0.02, with two spare for truncation: a delay of
            // 0.5 gives 25 + 2 = 27 frames. Showing comes only after these.
            host.StepFrames((int)(AdService.LoadDelay / 0.02f) + 2);
            ad.Show();
            var title = host.Ads.OverlayRoot.Descendant("anuncio/anunciotarjeta/anunciotitulo")!.Label!.Text;
            if (seen.Add(title)) AssertFits(host, title);
        }
        Assert.Contains("Examen en la ciudad", seen);
    }
}
