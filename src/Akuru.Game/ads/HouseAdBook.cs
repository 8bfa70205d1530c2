using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>The game's own ads: what it tells players about itself where a phone would show a network's banner.</summary>
public static class HouseAdBook
{
    public const string FreeMode = "freemode";
    public const string KeyboardTip = "keyboard";
    public const string Stars = "stars";

    public static readonly IReadOnlyList<HouseAd> Banners =
    [
        new(FreeMode, "Free mode: how long can you last?", "Balloons without end. Let ten get away and the game is over."),
        new(KeyboardTip, "Sinhala keyboard tip", "With the Wijesekara keys L types ක and Shift+L types ඛ. F2 turns them off."),
        new(Stars, "Three stars on every level?", "Beat your best to open the next level, and come back for the stars."),
    ];
}
