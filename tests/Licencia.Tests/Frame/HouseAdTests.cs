/*
 * Shows one house ad after another in a given scene, collects their titles, and checks that the
 * scene's own title is left out while the other promos all appear.
 */
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;

namespace Licencia.Tests.Frame;

public class HouseAdTests
{
    [Theory]
    [InlineData(SceneCatalog.Exam, "Examen en la ciudad")]
    [InlineData(SceneCatalog.SignQuiz, "Test de señales")]
    [InlineData(SceneCatalog.Theory, "Teoría")]
    public void A_house_ad_never_promotes_the_scene_it_is_shown_in(string scene, string ownTitle)
    {
        var host = TestHost.Create();
        host.Load(scene);
        var seen = new HashSet<string>();
        // Two rounds' worth of ads, so each promo has had its turn even when one is passed over.
        for (var i = 0; i < HouseAdTexts.All.Promos.Count * 2; i++)
        {
            host.DismissAd();
            var ad = host.Ads.CreateInterstitial("casa");
            ad.LoadAd(new AdRequest.Builder().Build());
            // The cast drops any fraction of a step; the two extra steps carry the host past the
            // load delay before Show.
            host.StepFrames((int)(AdService.LoadDelay / 0.02f) + 2);
            ad.Show();
            seen.Add(host.Ads.OverlayRoot.Descendant("anuncio/anunciotarjeta/anunciotitulo")!.Label!.Text);
        }
        Assert.DoesNotContain(ownTitle, seen);
        // Exactly one promo is missing, so the ads do not simply repeat a few titles.
        Assert.Equal(HouseAdTexts.All.Promos.Count - 1, seen.Count);
    }
}
