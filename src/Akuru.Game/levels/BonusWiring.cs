using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Scenes;

namespace Akuru.Game.Levels;

/// <summary>
/// How a level scene takes bonus balloons.
/// </summary>
public static class BonusWiring
{
    public const string LabelText = "+10 s";

    /// <summary>
    /// Adds a bonus spawner at <paramref name="position"/> (below the screen; its balloons rise from there), wired to
    /// the field and the pop sound, with the "+10 s" note shown on <paramref name="canvas"/>, at the level's pace.
    /// </summary>
    public static BonusBalloon Add(Scene scene, BonusLook look, InputField field, GameObject popSound, GameObject canvas, Vector3 position, Control.BonusRow? pace = null)
    {
        var holder = scene.Add(new GameObject("bonusSpawner") { LocalPosition = position });
        var spawner = holder.AddComponent(new BonusBalloon());
        SpawnerWiring.Wire(spawner, BonusBalloonTemplate.Build(look), look.Balloon, field, popSound, spawner.letters);
        spawner.timeanim = look.TimeBonus();
        spawner.timeLabel = TimeLabel();
        spawner.labelParent = canvas;
        pace ??= Control.BonusRow.Standard;
        spawner.createtime = pace.FirstAfter;
        spawner.minseconds = pace.MinWait;
        spawner.maxseconds = pace.MaxWait;
        spawner.minletterrandom = 0;
        spawner.maxletterrandom = spawner.letters.Length - 1;
        return spawner;
    }

    /// <summary>The note a paid bonus shows where its balloon was: gold, outlined, rising and fading.</summary>
    public static GameObject TimeLabel()
    {
        var label = new GameObject("timeBonusLabel");
        label.AddComponent(new Text
        {
            text = LabelText,
            fontSize = 40,
            bold = true,
            color = UiKit.Gold,
            outline = UiKit.Navy,
            size = new Vector2(200, 64),
        });
        label.AddComponent(new RisingLabel());
        return label;
    }
}
