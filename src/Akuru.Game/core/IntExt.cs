using System.Globalization;

namespace Akuru.Game.Core;

/// <summary>
/// A 32-bit integer kept as the characters of its uppercase hexadecimal text ("-" and the magnitude's digits
/// when negative), so the score is not a plain integer in memory. Arithmetic returns new objects.
/// </summary>
public sealed class IntExt
{
    private char[] numbers = { '0' };

    public IntExt() { }

    public IntExt(int v) => set(v);

    public void set(int v)
    {
        numbers = v >= 0
            ? v.ToString("X", CultureInfo.InvariantCulture).ToCharArray()
            : ("-" + unchecked((uint)-(long)v).ToString("X", CultureInfo.InvariantCulture)).ToCharArray();
    }

    public int get()
    {
        var s = new string(numbers);
        return s.StartsWith('-')
            ? unchecked(-(int)uint.Parse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture))
            : unchecked((int)uint.Parse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
    }

    public void add(int v) => set(unchecked(get() + v));

    /// <summary>The characters held, for tests and diagnostics.</summary>
    internal string Text => new(numbers);

    public static IntExt operator +(IntExt a, IntExt b) => new(unchecked(a.get() + b.get()));
    public static IntExt operator +(IntExt a, int b) => new(unchecked(a.get() + b));
    public static IntExt operator -(IntExt a, int b) => new(unchecked(a.get() - b));

    public static bool operator ==(IntExt? a, int b) => a is not null && a.get() == b;
    public static bool operator !=(IntExt? a, int b) => !(a == b);

    public override bool Equals(object? obj) => obj is IntExt other && other.get() == get();
    public override int GetHashCode() => get();
    public override string ToString() => get().ToString(CultureInfo.InvariantCulture);
}
