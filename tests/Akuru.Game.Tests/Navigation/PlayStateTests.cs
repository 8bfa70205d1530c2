/*
 * Holds PlayState to the game's real static fields. Reflection collects each static that can
 * change, and the first two tests compare that set with PlayState.Fields and
 * PlayState.KeptAcrossScenes in both directions: no field may be missing from them and no entry
 * may name a field that is not there. The last test dirties some of the state, calls
 * destroyer.reset and checks the values. A new changeable static in the game therefore fails here
 * until it is listed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Progress;

namespace Akuru.Game.Tests.Navigation;

[Collection(PlayStateCollection.Name)]
public class PlayStateTests
{
    /// <summary>
    /// DeclaredOnly gives a field to the type that declares it; inherited ones are met when
    /// GameTypes reaches the base class.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A readonly field of one of these types still counts as changeable, because its contents can
    /// change. The open forms are compared with a field's generic type definition.
    /// </summary>
    private static readonly Type[] MutableCollections =
        [typeof(List<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>), typeof(Stack<>), typeof(ConcurrentDictionary<,>), typeof(ConditionalWeakTable<,>)];

    /// <summary>The game's types, with the closed generic bases its classes derive from (their statics are per closed type).</summary>
    private static IEnumerable<Type> GameTypes()
    {
        // Classes often share a base, so this makes sure a type is returned once only.
        var seen = new HashSet<Type>();
        foreach (var type in typeof(PlayState).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            // Climbs from each class to its bases and stops on leaving the game's assembly. Types
            // with open parameters are passed over, as their statics have no value to read; a
            // closed base such as Base<Level> has its own.
            for (var t = type; t != null && t.Assembly == type.Assembly; t = t.BaseType)
                if (!t.ContainsGenericParameters && seen.Add(t)) yield return t;
        }
    }

    /// <summary>A field's name as code writes it: an auto-property's or an event's name for their hidden fields.</summary>
    private static string? NameOf(FieldInfo field)
    {
        const string backing = ">k__BackingField";
        // "<Cap>k__BackingField" becomes "Cap": the first character and the 16 of the ending are
        // cut off. Other names starting with '<' give null and are dropped by the query below.
        if (field.Name.StartsWith('<')) return field.Name.EndsWith(backing, StringComparison.Ordinal) ? field.Name[1..^backing.Length] : null;
        return field.Name;
    }

    /// <summary>
    /// Either the field can be assigned again, or it is readonly and holds one of the collections
    /// above. A readonly array does not count.
    /// </summary>
    private static bool Mutable(FieldInfo field) =>
        !field.IsInitOnly || (field.FieldType.IsGenericType && MutableCollections.Contains(field.FieldType.GetGenericTypeDefinition()));

    /// <summary>
    /// Constants are left out through IsLiteral; they are not marked readonly, so Mutable alone
    /// would let them in.
    /// </summary>
    private static IEnumerable<(Type Owner, string Name, FieldInfo Field)> MutableStatics() =>
        from type in GameTypes()
        from field in type.GetFields(Statics)
        where !field.IsLiteral && Mutable(field)
        let name = NameOf(field)
        where name != null
        select (type, name, field);

    [Fact]
    public void Every_class_level_field_the_game_changes_is_play_state_with_a_reset_or_kept_on_purpose()
    {
        var named = PlayState.Fields.Select(f => (f.Owner, f.Name)).Concat(PlayState.KeptAcrossScenes.Select(k => (k.Owner, k.Name))).ToHashSet();
        // Lists are matched by identity, not by content, so one empty list is not taken for
        // another.
        var lists = PlayState.Fields.SelectMany(f => f.Lists).Cast<object>().ToHashSet(ReferenceEqualityComparer.Instance);

        // A field is covered by its owner and name, or, when it is readonly, by holding a list
        // that a PlayState entry already empties. That second way spares the many letter lists an
        // entry each.
        var unlisted = MutableStatics()
            .Where(s => !named.Contains((s.Owner, s.Name)) && !(s.Field.IsInitOnly && lists.Contains(s.Field.GetValue(null)!)))
            .Select(s => $"{s.Owner.Name}.{s.Name}")
            .ToList();

        unlisted.ShouldBeEmpty("a class-level field outlives its scene: put it in PlayState.Fields with its reset, or in PlayState.KeptAcrossScenes with why");
    }

    /// <summary>
    /// The Name of entries that stand for a group of lists and not for one field, so the check
    /// against real fields has to leave them out.
    /// </summary>
    private const string PerLetterLists = "per-letter lists";

    [Fact]
    public void Every_listed_field_is_a_real_field_listed_once()
    {
        var real = MutableStatics().Select(s => (s.Owner, s.Name)).ToHashSet();
        var listed = PlayState.Fields.Where(f => f.Name != PerLetterLists).Select(f => (f.Owner, f.Name))
            .Concat(PlayState.KeptAcrossScenes.Select(k => (k.Owner, k.Name))).ToList();
        listed.Where(l => !real.Contains(l)).Select(l => $"{l.Owner.Name}.{l.Name}").ShouldBeEmpty();
        // A field in both collections, or twice in one, makes the full count larger than the
        // distinct count.
        listed.Count.ShouldBe(listed.Distinct().Count());
    }

    [Fact]
    public void The_reset_between_scenes_puts_back_what_a_game_changed()
    {
        // The reset needs only a Time and the statics, so no engine or scene is started.
        var time = new Time { timeScale = 0 };
        score.gamescore = 700;
        score.gamescoreExt = new IntExt(700);
        FreeModeHit.GiveBack(-4);
        BonusBalloon.timebonus = true;
        Level_07_hit.hit = true;
        level09_timecount.gotbonusPoint9 = true;
        var balloon = new GameObject("left over");
        // The same object goes into lists of two different classes, so emptying just one family of
        // lists is not enough to pass.
        Level_08_controll.NA_gamelist.Add(balloon);
        FreeModeBalloonControll.MA_gamelist.Add(balloon);
        BalloonFall_01.ballooncount = 9;

        destroyer.reset(time);

        time.timeScale.ShouldBe(1);
        (score.gamescore, score.gamescoreExt.get()).ShouldBe((0, 0));
        (FreeModeHit.balloonhitcount, FreeModeHit.balloonhitcountExt.get(), FreeModeHit.startballooncount).ShouldBe((0, 0, 10));
        BonusBalloon.timebonus.ShouldBeFalse();
        Level_07_hit.hit.ShouldBeFalse();
        level09_timecount.gotbonusPoint9.ShouldBeFalse();
        BalloonFall_01.ballooncount.ShouldBe(0);
        // Covers each list that PlayState names, not just the two filled above.
        PlayState.Fields.SelectMany(f => f.Lists).ShouldAllBe(list => list.Count == 0);
        // What a miss or an edge takes out of play is what the reset empties: the same lists.
        PlayState.Fields.SelectMany(f => f.Lists).Cast<object>().ToHashSet(ReferenceEqualityComparer.Instance)
            .SetEquals(LiveLists.All()).ShouldBeTrue();
    }
}
