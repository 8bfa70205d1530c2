namespace Akuru.Game.Scenes;

/// <summary>Every scene the game can load, by the name scenes and buttons use.</summary>
public static class SceneNames
{
    public const string Demo = "demo";
    public const string StartScreen = "StartScreen";
    public const string LevelSelect = "levelSelect";
    public const string FreeMode = "freemode";
    public const string Facebook = "facebook";
    public const string GooglePlayGames = "GooglePlayGames";

    /// <summary>"level_1" … "level_20".</summary>
    public static string Level(int level) => $"level_{level}";
}
