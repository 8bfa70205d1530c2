namespace Akuru.EndToEnd.Tests;

/// <summary>A test that needs programs from the set-up script; skipped, saying which, where they are missing.</summary>
public sealed class NeedsToolsFactAttribute : FactAttribute
{
    public NeedsToolsFactAttribute(params string[] programs)
    {
        var missing = programs.Where(p => !Tools.OnPath(p)).ToArray();
        if (missing.Length > 0)
            Skip = $"needs {string.Join(", ", missing)} on the PATH (scripts/setup installs them)";
    }

    /// <summary>The test makes files of another user's, which only root can.</summary>
    public bool AsRoot
    {
        get => Skip?.StartsWith("runs as root", StringComparison.Ordinal) ?? false;
        set { if (value && Skip == null && Environment.UserName != "root") Skip = "runs as root only: it makes files another user owns"; }
    }
}

/// <summary>A table of tests that need programs from the set-up script; skipped, saying which, where they are missing.</summary>
public sealed class NeedsToolsTheoryAttribute : TheoryAttribute
{
    public NeedsToolsTheoryAttribute(params string[] programs)
    {
        var missing = programs.Where(p => !Tools.OnPath(p)).ToArray();
        if (missing.Length > 0)
            Skip = $"needs {string.Join(", ", missing)} on the PATH (scripts/setup installs them)";
    }
}
