namespace Akuru.Game.Control;

/// <summary>Where one game (a level or a free-mode game) stands.</summary>
public enum Phase
{
    /// <summary>The name panel, and the guide's tutorial the first time.</summary>
    Intro,
    /// <summary>"Ready?" before play.</summary>
    Ready,
    Playing,
    Paused,
    /// <summary>Free mode's cloud offer, its video and its outcome.</summary>
    Bonus,
    /// <summary>The results are up. Final for this attempt: only a new scene plays again.</summary>
    Ended,
}

/// <summary>What can happen to a game.</summary>
public enum PhaseEvent
{
    /// <summary>The name panel (and the tutorial) are done; "Ready?" shows.</summary>
    IntroOver,
    /// <summary>"Ready?" is done; play starts.</summary>
    Go,
    /// <summary>A pause the game asks for itself.</summary>
    Pause,
    /// <summary>The pause of the Escape key.</summary>
    Escape,
    /// <summary>The letter field lost the keyboard.</summary>
    FocusLost,
    /// <summary>The pause panel's resume button.</summary>
    Resume,
    /// <summary>The clock of a level ran out.</summary>
    TimeOut,
    /// <summary>The balloon goal of a one-balloon level (the fifteenth balloon).</summary>
    Goal,
    /// <summary>Free mode's last balloon that may escape has escaped (the tenth, unless some were won back).</summary>
    LastMiss,
    /// <summary>A popped cloud opens its offer.</summary>
    Cloud,
    /// <summary>The cloud's offer and its outcome are done; play goes on.</summary>
    OfferDone,
    /// <summary>A bonus balloon's ten seconds are to be paid.</summary>
    TimeBonus,
}

/// <summary>
/// Every transition of a game's phase, and what runs in each phase. The one table the controllers, the cloud and
/// the letter handlers go by; a pair that is not in it is refused and changes nothing.
/// </summary>
public static class PhaseRules
{
    /// <summary>The phase after <paramref name="e"/> in <paramref name="from"/>, or null when the event is refused there.</summary>
    public static Phase? Next(Phase from, PhaseEvent e) => (from, e) switch
    {
        (Phase.Ended, _) => null,
        (Phase.Intro, PhaseEvent.IntroOver) => Phase.Ready,
        (Phase.Ready, PhaseEvent.Go) => Phase.Playing,
        // Only running play pauses: in the intro the clock would start behind the pause panel, and over the offer
        // a resume would set play going with the offer still up.
        (Phase.Playing, PhaseEvent.Pause or PhaseEvent.Escape or PhaseEvent.FocusLost) => Phase.Paused,
        (Phase.Paused, PhaseEvent.FocusLost) => Phase.Paused,
        (Phase.Paused, PhaseEvent.Resume) => Phase.Playing,
        (Phase.Playing, PhaseEvent.TimeOut) => Phase.Ended,
        (Phase.Playing or Phase.Paused, PhaseEvent.Goal) => Phase.Ended,
        (Phase.Playing or Phase.Paused or Phase.Bonus, PhaseEvent.LastMiss) => Phase.Ended,
        (Phase.Playing, PhaseEvent.Cloud) => Phase.Bonus,
        (Phase.Bonus, PhaseEvent.OfferDone) => Phase.Playing,
        // A bonus popped just before a pause is still owed; one that lands after the end no longer counts.
        (Phase.Playing or Phase.Paused, PhaseEvent.TimeBonus) => from,
        _ => null,
    };

    /// <summary>The engine's time scale in a phase: time runs only in play.</summary>
    public static float TimeScale(Phase phase) => phase == Phase.Playing ? 1f : 0f;

    /// <summary>Whether letters pop, balloons rise and the clock counts.</summary>
    public static bool PlayRuns(Phase phase) => phase == Phase.Playing;
}

/// <summary>One game's phase: it moves only by <see cref="PhaseRules"/>, and says so to whoever listens.</summary>
public sealed class GamePhase
{
    public Phase Current { get; private set; } = Phase.Intro;

    /// <summary>Play has begun (it stays true once it was, to the end of the attempt).</summary>
    public bool HasBegun { get; private set; }

    /// <summary>The game has ended; nothing starts it again.</summary>
    public bool HasEnded => Current == Phase.Ended;

    /// <summary>Told of every change of phase, old then new, once the new phase is current.</summary>
    public event Action<Phase, Phase>? Changed;

    /// <summary>Whether the current phase takes <paramref name="e"/>.</summary>
    public bool Allows(PhaseEvent e) => PhaseRules.Next(Current, e) != null;

    /// <summary>Applies an event; false when the current phase refuses it, and then nothing changed.</summary>
    public bool Apply(PhaseEvent e)
    {
        if (PhaseRules.Next(Current, e) is not { } next) return false;
        if (next == Current) return true;
        var was = Current;
        Current = next;
        if (next == Phase.Playing) HasBegun = true;
        Changed?.Invoke(was, next);
        return true;
    }
}
