using Akuru.Engine;

namespace Akuru.Game.Input;

/// <summary>The fingers of touch typing, left little finger to right little finger.</summary>
public enum Finger
{
    LeftLittle, LeftRing, LeftMiddle, LeftIndex, Thumb, RightIndex, RightMiddle, RightRing, RightLittle,
}

/// <summary>
/// Which finger presses each key of a US keyboard in touch typing, with the hands resting on the home row
/// (a s d f, j k l ;). Shift is pressed by the little finger of the other hand; AltGr, the right Alt, by the
/// right thumb.
/// </summary>
public static class Fingers
{
    /// <summary>The four rows of typing keys as they lie, top to bottom.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<Key>> Rows =
    [
        [Key.Grave, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0, Key.Minus, Key.Equals],
        [Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y, Key.U, Key.I, Key.O, Key.P, Key.LeftBracket, Key.RightBracket, Key.Backslash],
        [Key.A, Key.S, Key.D, Key.F, Key.G, Key.H, Key.J, Key.K, Key.L, Key.Semicolon, Key.Apostrophe],
        [Key.Z, Key.X, Key.C, Key.V, Key.B, Key.N, Key.M, Key.Comma, Key.Period, Key.Slash],
    ];

    /// <summary>The home row: where the fingers rest between keys.</summary>
    public static readonly IReadOnlyList<Key> HomeKeys = [Key.A, Key.S, Key.D, Key.F, Key.J, Key.K, Key.L, Key.Semicolon];

    public static bool IsHome(Key key) => HomeKeys.Contains(key);

    /// <summary>The finger for a typing key; the columns run little, ring, middle, index, index on each hand.</summary>
    public static Finger Of(Key key)
    {
        foreach (var row in Rows)
        {
            var column = IndexOf(row, key);
            if (column < 0) continue;
            // The number row starts a key further left than the letters under it.
            if (row == Rows[0]) column = Math.Max(0, column - 1);
            return column switch
            {
                0 => Finger.LeftLittle,
                1 => Finger.LeftRing,
                2 => Finger.LeftMiddle,
                3 or 4 => Finger.LeftIndex,
                5 or 6 => Finger.RightIndex,
                7 => Finger.RightMiddle,
                8 => Finger.RightRing,
                _ => Finger.RightLittle,
            };
        }
        return key == Key.Space ? Finger.Thumb : Finger.RightLittle;
    }

    public static bool IsLeftHand(Finger finger) => finger < Finger.Thumb;

    /// <summary>The finger that holds a modifier while <paramref name="key"/> is pressed: Shift on the other hand.</summary>
    public static Finger ForModifier(KeyModifiers modifier, Key key) => modifier switch
    {
        KeyModifiers.AltGr => Finger.Thumb,
        _ => IsLeftHand(Of(key)) ? Finger.RightLittle : Finger.LeftLittle,
    };

    /// <summary>How a finger is named to the player.</summary>
    public static string Name(Finger finger) => finger switch
    {
        Finger.LeftLittle => "left little finger",
        Finger.LeftRing => "left ring finger",
        Finger.LeftMiddle => "left middle finger",
        Finger.LeftIndex => "left index finger",
        Finger.Thumb => "thumb",
        Finger.RightIndex => "right index finger",
        Finger.RightMiddle => "right middle finger",
        Finger.RightRing => "right ring finger",
        _ => "right little finger",
    };

    /// <summary>Soft colours, one a finger (the same on both hands but for the index fingers), dark text readable on each.</summary>
    public static Color Colour(Finger finger) => finger switch
    {
        Finger.LeftLittle or Finger.RightLittle => Color.FromRgb(0xF6B3CB),
        Finger.LeftRing or Finger.RightRing => Color.FromRgb(0xFFD89E),
        Finger.LeftMiddle or Finger.RightMiddle => Color.FromRgb(0xBDE5A8),
        Finger.LeftIndex => Color.FromRgb(0xA9D4FF),
        Finger.RightIndex => Color.FromRgb(0xD4C2FF),
        _ => Color.FromRgb(0xE3E3E3),
    };

    private static int IndexOf(IReadOnlyList<Key> row, Key key)
    {
        for (var i = 0; i < row.Count; i++)
            if (row[i] == key) return i;
        return -1;
    }
}
