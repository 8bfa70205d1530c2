namespace Akuru.Game.Scenes;

/// <summary>Every scene the game can load, by the name scenes and buttons use.</summary>
public static class SceneNames
{
    /// <summary>The first scene of a start; nothing loads it by name, but the command line can.</summary>
    public const string Splash = "splash";
    public const string Demo = "demo";
    public const string StartScreen = "StartScreen";
    public const string LevelSelect = "levelSelect";
    public const string FreeMode = "freemode";
    public const string Practice = "practice";
    public const string Listen = "listen";
    public const string MyLetters = "myLetters";
    public const string Facebook = "facebook";
    public const string GooglePlayGames = "GooglePlayGames";

    public const int Levels = 20;

    /// <summary>"level_1" … "level_20".</summary>
    public static string Level(int level) => $"level_{level}";

    /// <summary>The game's scenes, in the order a player meets them.</summary>
    public static readonly IReadOnlyList<string> All =
        [Splash, StartScreen, LevelSelect, .. Enumerable.Range(1, Levels).Select(Level), FreeMode, Practice, Listen, MyLetters, Facebook, GooglePlayGames];
}
