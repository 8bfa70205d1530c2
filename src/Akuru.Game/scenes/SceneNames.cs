namespace Akuru.Game.Scenes;

/// <summary>Every scene the game can load, by the name scenes and buttons use.</summary>
public static class SceneNames
{
    public const string Demo = "demo";
}
