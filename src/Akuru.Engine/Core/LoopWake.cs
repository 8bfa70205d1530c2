namespace Akuru.Engine;

/// <summary>
/// A host that sleeps while nothing moves is woken here by work that arrives from another thread (a server's
/// answer, a finished download), so that work shows at once instead of at the next key press.
/// </summary>
public static class LoopWake
{
    private static volatile Action? wake;

    /// <summary>Set by the host to what interrupts its wait; safe to call from any thread.</summary>
    public static void Use(Action? interrupt) => wake = interrupt;

    /// <summary>Asks the game's loop to run a frame soon; from any thread.</summary>
    public static void Request() => wake?.Invoke();
}
