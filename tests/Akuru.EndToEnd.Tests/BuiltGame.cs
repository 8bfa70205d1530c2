using System.Diagnostics;

namespace Akuru.EndToEnd.Tests;

/// <summary>Builds the game once for the whole run and knows where its program landed.</summary>
public sealed class BuiltGame
{
    public BuiltGame()
    {
        RepositoryRoot = FindRepositoryRoot();
        var project = Path.Combine(RepositoryRoot, "src", "Akuru.Desktop");
        var build = Tools.Run("dotnet", ["build", project, "-c", "Debug", "-nologo", "-v", "quiet"], TimeSpan.FromMinutes(5));
        if (build.ExitCode != 0)
            throw new InvalidOperationException($"building the game failed (exit {build.ExitCode}):\n{build.StdOut}\n{build.StdErr}");

        var bin = Path.Combine(project, "bin", "Debug");
        Program = Directory.EnumerateFiles(bin, "Akuru.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault() ?? throw new FileNotFoundException($"the build left no Akuru.dll under {bin}");
    }

    public string RepositoryRoot { get; }

    /// <summary>The game's main assembly, started with <c>dotnet</c>.</summary>
    public string Program { get; }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Akuru.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Akuru.slnx above {AppContext.BaseDirectory}");
    }
}

/// <summary>
/// Every test here starts a whole game, most on their own virtual display: one at a time, so displays are not
/// raced for and the software renderer has the machine's cores.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection : ICollectionFixture<BuiltGame>
{
    public const string Name = "built game";
}
