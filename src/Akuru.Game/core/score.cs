namespace Akuru.Game.Core;

/// <summary>
/// The running score of the current level, kept twice (a plain int and an <see cref="IntExt"/>); every writer
/// changes both by the same amount. Class-level on purpose: it outlives scenes and only the navigation reset
/// puts it back.
/// </summary>
public static class score
{
    public static int gamescore;
    public static IntExt gamescoreExt = new();

    public static readonly int letterValue = 100;
    public static readonly IntExt letterValueExt = new(100);
    public static readonly int oneSceonescore = 50;
    public static readonly int worngLetter = 25;
    public static readonly IntExt worngLetterEXT = new(25);

    /// <summary>A letter balloon popped.</summary>
    internal static void AddLetter()
    {
        gamescoreExt = gamescoreExt + letterValueExt.get();
        gamescore += letterValue;
    }

    /// <summary>A balloon escaped un-popped.</summary>
    internal static void SubtractMiss()
    {
        gamescoreExt = gamescoreExt - worngLetterEXT.get();
        gamescore -= worngLetter;
    }
}
