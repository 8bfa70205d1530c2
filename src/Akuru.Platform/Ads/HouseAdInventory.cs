namespace Akuru.Platform.Ads;

/// <summary>The game's own creatives, by the kind of ad that shows them.</summary>
public sealed record HouseAdInventory(IReadOnlyList<HouseAd> Banners, IReadOnlyList<HouseAd> Videos, IReadOnlyList<HouseAd> Interstitials)
{
    public static HouseAdInventory BannersOnly(IReadOnlyList<HouseAd> banners) => new(banners, [], []);
}
