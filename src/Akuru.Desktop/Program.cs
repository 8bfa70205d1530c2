/*
 * Takes a run from the command line to its exit code. Help, version, icon and stats requests are
 * answered and return before the instance lock, the audio device and the engine exist. A playing
 * run then builds settings, assets and engine, checks scene and display, and opens the window; the
 * online side starts from the Opened callback. Refused arguments and unknown scenes give 2,
 * start-up and capture failures 1, a normal end 0.
 */
using Akuru.Desktop;
using Akuru.Engine;
using Akuru.Game;

var (options, problem) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine($"akuru: {problem}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Akuru {DesktopServices.Version}");
    return 0;
}
// Comes before the folder check, so icons can be written even when the game's own folders are
// unusable.
if (options.IconFolder != null) return IconFiles.Write(options.IconFolder);
// Nothing may land in whatever folder the game was started from.
if (DesktopServices.FolderProblem(forPlay: !options.Stats) is { } folders)
{
    Console.Error.WriteLine($"akuru: {folders}");
    return 1;
}
// Needs no instance lock, so it works beside a running game. Csv wins when both formats are asked
// for.
if (options.Stats) return StatsCommand.Print(options.Csv ? StatsFormat.Csv : options.Json ? StatsFormat.Json : StatsFormat.Table, Console.Out, Console.Error);

// Disposal runs in reverse order of declaration: the game goes first, then the audio, and this
// lock last.
using var instance = InstanceLock.Claim(XdgFolders.Data);
if (instance == null) return 1;

var log = DesktopServices.CreateLog();
using var audio = new OpenAlAudioDevice(log);
GameEngine engine;
Akuru.Platform.GameSettings settings;
GameAssets assets;
try
{
    var services = DesktopServices.Create(options, log, audio);
    settings = Akuru.Platform.GameSettings.Load(log: log);
    DesktopServices.UseLogLevel(settings, log);
    assets = ProceduralAssets.MakeSplashFirst(services.TextRasterizer!);
    engine = GameBoot.CreateGuarded(services, assets, settings.Cipher);
    Akuru.Game.Ads.AdServices.UseHouseAds(engine, Akuru.Platform.Ads.AdsSettings.From(settings, log));
    Akuru.Game.Shell.ShellServices.Configure(keyboardSite: settings.KeyboardSite, speakLetters: settings.SpeakLetters(log));
}
catch (Akuru.Platform.SettingsException e)
{
    Console.Error.WriteLine($"akuru: {e.Message}");
    return 1;
}
catch (FontMissingException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
// Only the built engine knows the scene names, so this cannot be checked while parsing.
if (options.Scene != null && !engine.Scenes.Has(options.Scene))
{
    Console.Error.WriteLine($"akuru: unknown scene '{options.Scene}'; valid scenes: {string.Join(", ", engine.Scenes.SceneNames)}");
    return 2;
}
if (!DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine(DisplayCheck.Hint);
    return 1;
}

log.Info($"Akuru {engine.Application.version} starting");
Akuru.Game.Shell.ShellServices.Configure(voices: Akuru.Game.Shell.VoiceBook.Load(Akuru.Game.Shell.VoiceBook.DefaultFolder, log));
// The first scene is painted and built while the window and its GL device open.
using var game = new AkuruGame(engine, options) { Opening = Task.Run(() => GameBoot.Start(engine, options.Scene)) };
// Stays null when the window never opens; Stop accepts that.
Task<Akuru.Server.Hosting.LeaderboardHandle?>? server = null;
game.Opened = () =>
{
    // Our own server starts once the first picture is up, so the two do not race; the game connects when it answers.
    server = OnlineBoot.StartServer(settings, log, after: game.FirstFrameShown);
    OnlineBoot.Connect(engine, settings, assets, server, log);
};
try
{
    game.Run();
}
catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
{
    log.Error("no usable OpenGL device", e);
    Console.Error.WriteLine($"akuru: no usable OpenGL device ({e.Message}); on Debian install libgl1-mesa-dri and libglx-mesa0");
    return 1;
}
finally
{
    // Runs on the error return above as well. Progress is saved before the wait for the server, so
    // a slow stop cannot hold it back.
    Akuru.Game.Progress.LetterProgress.Save();
    await OnlineBoot.Stop(server, log);
}
if (game.CaptureError != null)
{
    Console.Error.WriteLine($"akuru: {game.CaptureError}");
    return 1;
}
return 0;
