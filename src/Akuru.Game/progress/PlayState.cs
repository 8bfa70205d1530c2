/*
 * Keeps a register of static fields as data: an owner type, a name, and either an action that puts
 * the field back or a text saying why it stays. Both lists are built once, when the class is first
 * initialised, so the small builder methods run then, while the actions they store wait for a
 * reset. Reset walks Fields and runs those actions; it does not touch KeptAcrossScenes, which only
 * describes. The values themselves live in the owning classes, so a static field added there takes
 * part in the reset only once an entry in Fields carries an action for it.
 */
using System.Collections;
using Akuru.Game.Ads;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;

namespace Akuru.Game.Progress;

/// <summary>
/// Every class-level field the game changes, each in one of two lists: the play state, with the value the reset
/// before every level and free-mode start puts back, and what outlives scenes on purpose, with why. A field in
/// neither list is a bug waiting: a test holds the game's class-level fields against both.
/// </summary>
public static class PlayState
{
    /// <summary>One field (or, for the per-letter controllers, a class's set of lists) and how it is put back.</summary>
    public sealed record Field(Type Owner, string Name, Action Reset)
    {
        /// <summary>The live lists this entry empties.</summary>
        public IReadOnlyList<IList> Lists { get; init; } = [];
    }

    /// <summary>A class-level field that keeps its value across scenes, and why.</summary>
    public sealed record Kept(Type Owner, string Name, string Why);

    /// <summary>
    /// Nothing is assigned when the entry is built: the action runs at each reset, so gamescoreExt
    /// gets a fresh IntExt every time instead of one object shared between plays. The name is only
    /// a label and does not steer the action, so the two have to be kept on the same field by hand.
    /// A generic owner is given with its type argument because C# keeps separate statics for each
    /// one; that is why ballooncount has an entry for BalloonFall_01 and another for
    /// balloonFsll_02.
    /// </summary>
    private static Field Value(Type owner, string name, Action reset) => new(owner, name, reset);

    /// <summary>
    /// The list comes as a function because it is read at two moments. Each reset calls it again
    /// and clears whatever list the field holds then, while Lists keeps the object found when the
    /// entry was built. The two stay the same list only as long as the owner refills its list and
    /// does not assign a new one. The field must hold a list before PlayState is first used: a null
    /// would be stored in Lists, and Clear would throw on it.
    /// </summary>
    private static Field List(Type owner, string name, Func<IList> list) => new(owner, name, () => list().Clear()) { Lists = [list()] };

    /// <summary>
    /// One entry stands for a class's whole group of lists, so its name is a description and not a
    /// member's name; a lookup of fields by Name finds nothing for it and has to go by Lists. Four
    /// owners share that name, the controllers of levels 6, 7 and 8 and of free mode, so it takes
    /// Owner as well to tell them apart.
    /// </summary>
    private static Field LetterLists(Type owner, IEnumerable<IList> lists)
    {
        // Walks the sequence once and holds on to the lists it gave, so one that is built lazily
        // is not run again at each reset. References are copied, not contents: items put into
        // these lists later are still cleared, but a list that joins the owner's group afterwards
        // is not.
        var all = lists.ToArray();
        // The action and Lists share one array, so the lists an entry reports are exactly the ones
        // it clears. Each list is emptied in place and stays the same object, which lets the owner
        // go on using the references it already has.
        return new(owner, "per-letter lists", () => { foreach (var l in all) l.Clear(); }) { Lists = all };
    }

    /// <summary>The play state.</summary>
    public static IReadOnlyList<Field> Fields { get; } =
    [
        Value(typeof(score), nameof(score.gamescore), () => score.gamescore = 0),
        Value(typeof(score), nameof(score.gamescoreExt), () => score.gamescoreExt = new IntExt()),
        Value(typeof(FreeModeHit), nameof(FreeModeHit.balloonhitcountExt), () => FreeModeHit.balloonhitcountExt = new IntExt()),
        Value(typeof(FreeModeHit), nameof(FreeModeHit.balloonhitcount), () => FreeModeHit.balloonhitcount = 0),
        Value(typeof(FreeModeHit), nameof(FreeModeHit.startballooncount), () => FreeModeHit.startballooncount = FreeModeHit.BalloonsToLose),
        Value(typeof(FreeModeTimeCount), nameof(FreeModeTimeCount.videoAdsControlplay), () => FreeModeTimeCount.videoAdsControlplay = false),
        List(typeof(NewLevelsBaseClass), nameof(NewLevelsBaseClass.gamelist), () => NewLevelsBaseClass.gamelist),
        List(typeof(OneBalloonSpawner<BalloonFall_01>), nameof(BalloonFall_01.gamelist), () => BalloonFall_01.gamelist),
        Value(typeof(Hit), nameof(Hit.balloonhit), () => Hit.balloonhit = false),
        Value(typeof(OneBalloonSpawner<BalloonFall_01>), nameof(BalloonFall_01.ballooncount), () => BalloonFall_01.ballooncount = 0),
        Value(typeof(OneBalloonSpawner<balloonFsll_02>), nameof(balloonFsll_02.ballooncount), () => balloonFsll_02.ballooncount = 0),
        List(typeof(OneBalloonSpawner<balloonFsll_02>), nameof(balloonFsll_02.gamelist), () => balloonFsll_02.gamelist),
        List(typeof(baseClass), nameof(baseClass.gamelist), () => baseClass.gamelist),
        LetterLists(typeof(Level_06_controll), Level_06_controll.LetterLists),
        LetterLists(typeof(Level_07_controll), Level_07_controll.LetterLists),
        LetterLists(typeof(Level_08_controll), Level_08_controll.LetterLists),
        Value(typeof(Level_06_hit), nameof(Level_06_hit.hit), () => Level_06_hit.hit = false),
        Value(typeof(Level_07_hit), nameof(Level_07_hit.hit), () => Level_07_hit.hit = false),
        List(typeof(BonusBalloon), nameof(BonusBalloon.gamelist), () => BonusBalloon.gamelist),
        Value(typeof(BonusBalloon), nameof(BonusBalloon.timebonus), () => BonusBalloon.timebonus = false),
        List(typeof(BonusCloudMovement), nameof(BonusCloudMovement.gamelist), () => BonusCloudMovement.gamelist),
        LetterLists(typeof(FreeModeBalloonControll), FreeModeBalloonControll.Lists),
        // A video shown just before leaving must not leave the next visit's bonus button used.
        Value(typeof(TimeCount_level02), nameof(TimeCount_level02.gotbonusPoint2), () => TimeCount_level02.gotbonusPoint2 = false),
        Value(typeof(level03_timecont), nameof(level03_timecont.gotbonusPoint3), () => level03_timecont.gotbonusPoint3 = false),
        Value(typeof(Level04_timeCount), nameof(Level04_timeCount.gotbonusPoint4), () => Level04_timeCount.gotbonusPoint4 = false),
        Value(typeof(level_05TimeCount), nameof(level_05TimeCount.gotbonusPoint5), () => level_05TimeCount.gotbonusPoint5 = false),
        Value(typeof(TimeCount_Level06), nameof(TimeCount_Level06.gotbonusPoint6), () => TimeCount_Level06.gotbonusPoint6 = false),
        Value(typeof(level07_timecount), nameof(level07_timecount.gotbonusPoint7), () => level07_timecount.gotbonusPoint7 = false),
        Value(typeof(Level08_timecount), nameof(Level08_timecount.gotbonusPoint8), () => Level08_timecount.gotbonusPoint8 = false),
        Value(typeof(level09_timecount), nameof(level09_timecount.gotbonusPoint9), () => level09_timecount.gotbonusPoint9 = false),
        Value(typeof(level10_timecount), nameof(level10_timecount.gotbonusPoint10), () => level10_timecount.gotbonusPoint10 = false),
        Value(typeof(newLevelsTimecount), nameof(newLevelsTimecount.gotbonusPoint8), () => newLevelsTimecount.gotbonusPoint8 = false),
    ];

    /// <summary>
    /// One reason shared by the spriteAnimation entries. It holds only while each spawner takes its
    /// own animation on starting; one that did not would go on with whatever an earlier scene left
    /// in the field, since the reset does not clear it.
    /// </summary>
    private const string PopAnimation = "the popping animation, taken from the scene by each spawner as it starts";

    /// <summary>What outlives scenes on purpose.</summary>
    public static IReadOnlyList<Kept> KeptAcrossScenes { get; } =
    [
        new(typeof(baseClass), nameof(baseClass.spriteAnimation), PopAnimation),
        new(typeof(NewLevelsBaseClass), nameof(NewLevelsBaseClass.spriteAnimation), PopAnimation),
        new(typeof(OneBalloonSpawner<BalloonFall_01>), nameof(BalloonFall_01.spriteAnimation), PopAnimation),
        new(typeof(OneBalloonSpawner<balloonFsll_02>), nameof(balloonFsll_02.spriteAnimation), PopAnimation),
        new(typeof(Level_06_controll), nameof(Level_06_controll.spriteAnimation), PopAnimation),
        new(typeof(Level_07_controll), nameof(Level_07_controll.spriteAnimation), PopAnimation),
        new(typeof(Level_08_controll), nameof(Level_08_controll.spriteAnimation), PopAnimation),
        new(typeof(BonusBalloon), nameof(BonusBalloon.spriteAnimation), PopAnimation),
        new(typeof(FreeModeBalloonControll), nameof(FreeModeBalloonControll.spriteAnimation), PopAnimation),
        .. BestScores(),
        new(typeof(SavingData), nameof(SavingData.ismusicplay), "the music switch"),
        new(typeof(SavingData), nameof(SavingData.issoundssplay), "the sound switch"),
        new(typeof(SavingData), nameof(SavingData.encripKey), "the store's key, set at boot"),
        new(typeof(SavingData), "Store", "the preference store, set at boot"),
        new(typeof(SavingData), "Diagnostics", "the log, set at boot"),
        new(typeof(SavingData.AES), "settings", "the cipher settings, set at boot"),
        new(typeof(SavingData.AES), nameof(SavingData.AES._saltBytes), "the cipher settings, set at boot"),
        new(typeof(SavingData.AES), nameof(SavingData.AES._initVectorBytes), "the cipher settings, set at boot"),
        new(typeof(PerLetterPictures), "made", "the balloon pictures painted for a look, kept as long as the look"),
        new(typeof(AdOverlay), "attached", "which games carry the ad overlay"),
        new(typeof(LetterProgress), "lastSave", "when the letter book was last written, so it is written every few seconds"),
        new(typeof(LetterProgress), "attemptOrder", "the attempt's letters, begun again by each play scene (LetterProgress.BeginAttempt)"),
        new(typeof(LetterProgress), "attempt", "the attempt's counts, begun again by each play scene (LetterProgress.BeginAttempt)"),
        new(typeof(LetterProgress), "sighted", "when balloons came into sight; weak, so it goes with them"),
        new(typeof(LetterProgress), nameof(LetterProgress.Book), "the letter book, set at boot"),
        new(typeof(levelUnlock), nameof(levelUnlock.nativeExpressAdView), "the level-select banner, which lives until a way out takes it down"),
        new(typeof(Shell.welcomeScript), nameof(Shell.welcomeScript.setwelcome), "the start screen greets once a run"),
        new(typeof(Online.facebookShareControll), nameof(Online.facebookShareControll.levelno), "set before every share"),
        new(typeof(IntastianalAds), nameof(IntastianalAds.interstitial), "the interstitial, loaded ahead for the next level"),
        new(typeof(IntastianalAds), nameof(IntastianalAds.level), "the scene the interstitial leads to when it closes"),
        new(typeof(IntastianalAds), "engine", "the game the interstitial was asked for"),
        new(typeof(IntastianalAds), "requestedOn", "the game the interstitial was asked for"),
        new(typeof(AdServices), "configured", "the ads layer, set at boot"),
        new(typeof(AdServices), "configuredSettings", "the ads settings, set at boot"),
        new(typeof(AdServices), "fallback", "the ads layer made for a game when none was set at boot"),
        new(typeof(AdsControl), nameof(AdsControl.rewardBasedVideo), "the rewarded video, loaded ahead"),
        new(typeof(AdsControl), nameof(AdsControl.listener), "who hears of the video's outcome"),
        new(typeof(AdsControl), nameof(AdsControl.rewardAmount), "the last reward, until its listener has it"),
        new(typeof(AdsControl), nameof(AdsControl.rewardBasedEventHandlersSet), "the video's handlers are set once"),
        new(typeof(AdsControl), "subscribed", "the video whose events are heard"),
        new(typeof(AdsControl), "onRewarded", "the handler on that video"),
        new(typeof(AdsControl), "onClosed", "the handler on that video"),
        new(typeof(AdsControl), "log", "the log, set at boot"),
        new(typeof(AdsControl), "lastType", "which offer the video was loaded for"),
        new(typeof(Online.OnlineServices), nameof(Online.OnlineServices.Social), "the social network, set at boot"),
        new(typeof(Online.OnlineServices), nameof(Online.OnlineServices.Leaderboard), "the leaderboard client, set at boot"),
        new(typeof(Online.OnlineServices), nameof(Online.OnlineServices.Browser), "the browser, set at boot"),
        new(typeof(Online.OnlineServices), nameof(Online.OnlineServices.Game), "the game, set at boot"),
        new(typeof(Online.OnlineServices), nameof(Online.OnlineServices.BestsSentFor), "the sign-in whose kept bests reached the server, once a run (cleared at boot)"),
        new(typeof(Online.SocialOverlay), "attached", "which games carry the sign-in overlay"),
        new(typeof(Shell.KeyboardOverlay), "attached", "which games carry the keyboard picture"),
        new(typeof(Learning.FirstLevel), "handedOver", "the try-the-keys step hands level 1 over once, per game"),
        new(typeof(Learning.LessonChoice), "lastShown", "the lesson shown last, per game, so the next is another"),
        new(typeof(LetterProgress), nameof(LetterProgress.Today), "the calendar the letters' history goes by, set once (tests set their own)"),
        new(typeof(Shell.ShellServices), "social", "the sign-in hooks, set at boot"),
        new(typeof(Shell.ShellServices), nameof(Shell.ShellServices.KeyboardSite), "a setting, read at boot"),
        new(typeof(Shell.ShellServices), nameof(Shell.ShellServices.Voices), "the recorded voices, found at boot"),
        new(typeof(Shell.ShellServices), nameof(Shell.ShellServices.SpeakLetters), "a setting, read at boot"),
        new(typeof(Input.TypingChain), nameof(Input.TypingChain.MistakeMade), "the letter book listens once a run"),
        new(typeof(Input.TypedText), "waysIn", "a cache of the key sequences that type a letter"),
        new(typeof(Input.VowelSequences), "pairs", "a fixed table"),
        new(typeof(Input.VowelSequences), "parts", "a fixed table"),
        new(typeof(Input.LetterNames), "vowels", "a fixed table"),
        new(typeof(Input.LetterNames), "consonants", "a fixed table"),
        new(typeof(Input.LetterNames), "signs", "a fixed table"),
        new(typeof(Input.LetterNames), "names", "a fixed table"),
        new(typeof(Input.LetterNames), "sinhalaNames", "a fixed table"),
    ];

    /// <summary>
    /// Gives 21 entries, twenty numbered levels and free mode, which are spread into
    /// KeptAcrossScenes while that list is being built. They belong there because a reset sets the
    /// running score to 0 before a new start, and the cached bests have to survive that.
    /// </summary>
    private static IEnumerable<Kept> BestScores()
    {
        // The format 00 pads the number to two digits, so 1 gives HighScoreLevel01 and 20 gives
        // HighScoreLevel20. These names are put together as text, so the compiler does not notice
        // when a field of DecriptData is renamed, and a best score for a further level needs the
        // upper bound raised as well.
        for (var n = 1; n <= 20; n++) yield return new(typeof(DecriptData), $"HighScoreLevel{n:00}", "the best-score cache");
        // Stands outside the loop because its name has no number; nameof lets the compiler check
        // it, unlike the names built above.
        yield return new(typeof(DecriptData), nameof(DecriptData.FreeModeHighScore), "the best-score cache");
    }

    /// <summary>Puts every field of the play state back.</summary>
    public static void Reset()
    {
        // Runs in list order, but no action reads a value that another one sets, so entries may be
        // moved freely. Putting back does not always mean zero: startballooncount returns to
        // BalloonsToLose. A second reset straight after the first leaves the same state, apart
        // from new IntExt objects. An exception from one action ends the loop, and the fields
        // after it keep their old values.
        foreach (var field in Fields) field.Reset();
    }
}
