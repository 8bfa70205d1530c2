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
