namespace Akuru.Engine;

/// <summary>A font the game needs is not on this machine, or a setting names a file that is not there.</summary>
public sealed class FontMissingException : Exception
{
    public FontMissingException(string fileName, string variable, string message) : base(message)
    {
        FileName = fileName;
        Variable = variable;
    }

    /// <summary>The file that was looked for (a bare name from the font package, or the path a setting gave).</summary>
    public string FileName { get; }

    /// <summary>The environment variable that can name another file instead.</summary>
    public string Variable { get; }
}
