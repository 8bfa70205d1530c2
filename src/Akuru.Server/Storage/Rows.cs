/*
 * Plain data holders with settable properties, where text starts as empty rather than null; only
 * AccountRow derives values, working them out again from its own properties on each read.
 */
namespace Akuru.Server.Storage;

public sealed class AccountRow
{
    /// <summary>
    /// SocialId is this number as plain digits, 42 giving "42"; schema step 4 matches
    /// players.social_id to the account id cast to text, so the two forms must stay equal.
    /// </summary>
    public long Id { get; set; }
    public string Email { get; set; } = "";
    public string FirstName { get; set; } = "";
    public string LastName { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    /// <summary>The account's id on the social side, the "fb_id" the game registers with.</summary>
    public string SocialId => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// The space is added even when a name is empty: "Ana" and "" give "Ana " with a trailing
    /// space.
    /// </summary>
    public string FullName => FirstName + " " + LastName;
}

public sealed class BoardRow
{
    public long PlayerId { get; set; }
    public string Name { get; set; } = "";
    public string SocialId { get; set; } = "";
    public long Score { get; set; }
    public long Rank { get; set; }
}

public sealed class LevelTop
{
    public long Level { get; set; }
    public string Name { get; set; } = "";
    public long Score { get; set; }
    public long Players { get; set; }
}

/// <summary>
/// Holds no player id, so the caller has to keep track of whose levels these are.
/// </summary>
public sealed class PlayerLevel
{
    public long Level { get; set; }
    public long Score { get; set; }
    public long Rank { get; set; }
}
