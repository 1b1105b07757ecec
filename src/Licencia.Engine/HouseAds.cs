namespace Licencia.Engine;

/// <summary>
/// What the house ads say: the promotions shown in turn and the overlay's fixed texts. The ad service
/// holds no texts of its own; the app hands its set in with <see cref="AdService.UseHouseAds"/>.
/// </summary>
/// <param name="Countdown">The line under a full-screen ad by seconds left, from 0 up; the last stands for any more.</param>
public sealed record HouseAds(
    IReadOnlyList<HousePromo> Promos,
    string Badge,
    string InterstitialKind,
    string RewardedKind,
    string Close,
    string CloseTooltip,
    string Thanks,
    IReadOnlyList<string> Countdown)
{
    public static HouseAds Blank { get; } = new([new HousePromo("", "", null)], "", "", "", "", "", "", [""]);
}
