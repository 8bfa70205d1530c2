using System.Collections;

namespace Akuru.Game.Online;

/// <summary>The player's link to the social network and the leaderboard server.</summary>
public sealed partial class FBtextScript : Engine.Behaviour
{
    /// <summary>Uploads a best score for a level ("1" … "20", "5000" for free mode); started and not waited for.</summary>
    public static IEnumerator sendHighScoreToLeaderBoard(string lvl, string highscore)
    {
        yield break;
    }
}
