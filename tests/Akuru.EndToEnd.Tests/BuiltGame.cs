using System.Diagnostics;

namespace Akuru.EndToEnd.Tests;

/// <summary>Builds the game once for the whole run and knows where its program landed.</summary>
public class BuiltGame
{
    /// <summary>A game already built at <paramref name="program"/>: a native executable, or an assembly for <c>dotnet</c>.</summary>
    protected BuiltGame(string repositoryRoot, string program, bool native)
    {
        RepositoryRoot = repositoryRoot;
        Program = program;
        Native = native;
    }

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

    /// <summary>The game's main assembly, started with <c>dotnet</c>, or its native executable.</summary>
    public string Program { get; }

    /// <summary>True for the ahead-of-time compiled program, which runs by itself.</summary>
    public bool Native { get; }

    /// <summary>The command line that starts the game, before its own arguments.</summary>
    public IReadOnlyList<string> Launch => Native ? [Program] : ["dotnet", Program];

    protected static string FindRepositoryRoot()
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

/// <summary>
/// The game as it is installed: published ahead of time compiled, once, into the test's output folder. The
/// publish refuses any trim or AOT warning, so this also proves the build clean.
/// </summary>
public sealed class PublishedGame() : BuiltGame(FindRepositoryRoot(), Publish(), native: true)
{
    private static string Publish()
    {
        var root = FindRepositoryRoot();
        var folder = Path.Combine(AppContext.BaseDirectory, "published-game");
        var publish = Tools.Run("dotnet", ["publish", Path.Combine(root, "src", "Akuru.Desktop"), "-c", "Release", "-o", folder, "-nologo", "-v", "quiet"],
            TimeSpan.FromMinutes(10));
        if (publish.ExitCode != 0)
            throw new InvalidOperationException($"publishing the game failed (exit {publish.ExitCode}):\n{publish.StdOut}\n{publish.StdErr}");
        var program = Path.Combine(folder, "Akuru");
        if (!File.Exists(program)) throw new FileNotFoundException($"the publish left no program at {program}");
        return program;
    }
}
