namespace Akuru.Game.Online;

/// <summary>Shares a result as a link to the game's share page.</summary>
public static partial class facebookShareControll
{
    /// <summary>The level to share, set just before <see cref="fbshare"/>.</summary>
    public static string levelno = "";

    public static void fbshare() { }
}
