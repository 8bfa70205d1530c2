using System.Globalization;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Input;
using Akuru.Game.Practice;
using Akuru.Game.Scenes;
using CsCheck;

namespace Akuru.Game.Tests.Input;

/// <summary>
/// A script of typing against letters in play: each letter typed by the keys its legend names, with stray keys and
/// pauses between. Written as text so that a case the property tests find can be kept as a row:
/// live "අ*,ද" (* a bonus letter, whose glyph stays a moment after it pops); steps "ද@0.2" (type ද, 0.2 s between
/// its keys; "ද@0.2+" with a space between them), "~0.51" (a pause), "!space", "!wrong:ක", "!sign:ා", "!back".
/// </summary>
public sealed record TypingScript(string Live, string Steps)
{
    public static readonly string[] Signs = ["ා", "ැ", "ෑ", "ි", "ී", "ු", "ූ", "ෘ", "ෲ", "ෙ", "ේ", "ෛ", "ො", "ෝ", "ෞ", "්"];

    public override string ToString() => $"live \"{Live}\", steps \"{Steps}\"";

    public IReadOnlyList<PlayLetter> Letters() =>
        Live.Split(',').Select((g, k) => new PlayLetter(g.TrimEnd('*'), k, true, g.EndsWith('*') ? 0.3f : 0)).ToList();

    /// <summary>What a player does and what the script expects of it.</summary>
    public sealed class Player
    {
        private readonly List<PlayLetter> live;
        private double now = 100;
        private TypingState state = TypingState.Empty;

        public Player(IReadOnlyList<PlayLetter> letters, Func<int, bool>? stoppedAt = null)
        {
            live = letters.ToList();
            this.stoppedAt = stoppedAt ?? (_ => false);
        }

        private readonly Func<int, bool> stoppedAt;
        private int events;

        public List<string> Popped { get; } = new();
        public List<TypingMistake> Mistakes { get; } = new();
        public List<string> Problems { get; } = new();
        public TypingState State => state;

        public void Apply(TypingEvent e)
        {
            var stopped = stoppedAt(events++);
            var before = live.ToList();
            var outcome = TypingModel.Apply(state, before, e, now, stopped);
            state = outcome.State;
            if (stopped && (outcome.Pops.Count > 0 || outcome.Mistakes.Count > 0)) Problems.Add($"{e} popped or booked while play was stopped");
            foreach (var m in outcome.Mistakes)
            {
                if (m.Meant != null && outcome.Pops.Contains(m.Meant)) Problems.Add($"{m} booked against {m.Meant}, which popped");
                if (m.Meant != null && !before.Any(l => l.Glyph == m.Meant)) Problems.Add($"{m} booked against a letter not in play");
            }
            Popped.AddRange(outcome.Pops);
            Mistakes.AddRange(outcome.Mistakes);
            live.RemoveAll(l => outcome.Pops.Contains(l.Glyph));
        }

        /// <summary>Lets time pass a frame at a time, as the scene's chain sees it.</summary>
        public void Wait(double seconds)
        {
            for (var left = seconds; left > 1e-9; left -= 1.0 / 60)
            {
                now += Math.Min(1.0 / 60, left);
                Apply(TypingEvent.Tick);
            }
        }

        public void Keys(string legend, double gap, bool spaceBetween)
        {
            var presses = LegendKeys.Of(legend);
            for (var k = 0; k < presses.Count; k++)
            {
                if (k > 0)
                {
                    if (spaceBetween) Apply(TypingEvent.Typed(" "));
                    Wait(gap);
                }
                var text = KeyboardLayout.Wijesekara.Map(presses[k].Key, presses[k].Modifiers);
                text.ShouldNotBeNull($"{legend} names a key the layout leaves alone");
                Apply(TypingEvent.Typed(text));
            }
        }
    }

    /// <summary>Plays the script; returns the letters it typed by their legends and the strays that must cost one mistake each.</summary>
    public (List<string> typed, int costly) Play(Player player)
    {
        var typed = new List<string>();
        var costly = 0;
        foreach (var step in Steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('~')) player.Wait(double.Parse(step[1..], CultureInfo.InvariantCulture));
            else if (step == "!space") player.Apply(TypingEvent.Typed(" "));
            else if (step == "!back") player.Apply(TypingEvent.Backspace);
            else if (step.StartsWith("!wrong:", StringComparison.Ordinal) || step.StartsWith("!sign:", StringComparison.Ordinal))
            {
                player.Apply(TypingEvent.Typed(step[(step.IndexOf(':') + 1)..]));
                costly++;
            }
            else
            {
                var at = step.IndexOf('@');
                var glyph = step[..at];
                var spaced = step.EndsWith('+');
                var gap = double.Parse(step[(at + 1)..].TrimEnd('+'), CultureInfo.InvariantCulture);
                player.Keys(KeyLegend.For(glyph)!, gap, spaced);
                typed.Add(glyph);
            }
        }
        player.Wait(1);
        return (typed, costly);
    }
}

/// <summary>The rules of typing, checked on scripts drawn from the game's own letter tables.</summary>
public class TypingModelPropertyTests
{
    /// <summary>Every table of letters that can be in play together: levels 1 to 20, free mode, practice, the bonus letters.</summary>
    public static readonly IReadOnlyList<(string name, string[] glyphs, string[] bonus)> Tables = BuildTables();

    private static List<(string, string[], string[])> BuildTables()
    {
        var bonusSet = LetterSets.GlyphsOf(LetterSets.BonusTags());
        var tables = new List<(string, string[], string[])>();
        for (var level = 1; level <= 20; level++)
        {
            var setup = Akuru.Game.Control.LevelTable.Row(level);
            var bonus = setup.Bonus != null ? bonusSet : [];
            var glyphs = setup.Spawners.SelectMany(s => s.Glyphs).Concat(setup.PerLetter?.Glyphs() ?? []).Concat(bonus)
                .Distinct(StringComparer.Ordinal).ToArray();
            tables.Add(($"level {level}", glyphs, bonus));
        }
        tables.Add(("free mode", FreeModeBalloonControll.Glyphs.Concat(LetterSets.GlyphsOf(LetterSets.Set1Tags())).Distinct(StringComparer.Ordinal).ToArray(), []));
        tables.Add(("practice", PracticeCourse.Letters.ToArray(), []));
        tables.Add(("bonus", bonusSet, bonusSet));
        return tables;
    }

    private static readonly double[] Gaps = [0, 1.0 / 60, 0.2, 0.45];
    private static readonly double[] Pauses = [0, 1.0 / 60, 0.1, 0.29, 0.31, 0.49, 0.51, 1];

    /// <summary>
    /// A script from drawn numbers: the table, the letters in play, the order they are typed in, and after each one a
    /// pause, perhaps a stray key. Keys that could go on with a letter still waiting (a sign, Backspace) come only once it has counted.
    /// </summary>
    internal static TypingScript Build(int tableIndex, int[] picks, int[] steps)
    {
        var (_, glyphs, bonus) = Tables[tableIndex % Tables.Count];
        var live = new List<string>();
        var markers = new List<string>();
        foreach (var p in picks)
        {
            var g = glyphs[(p / 2) % glyphs.Length];
            if (live.Contains(g)) continue;
            live.Add(g);
            markers.Add(p % 2 == 1 && bonus.Contains(g) ? g + "*" : g);
        }
        var order = live.Select((g, k) => (g, key: k < steps.Length ? steps[k] : 0)).OrderBy(x => x.key).Select(x => x.g).ToList();
        var wrong = glyphs.Concat(LetterSets.AllGlyphs())
            .FirstOrDefault(w => !live.Contains(w) && !live.Any(l => TypedText.LeadsTo(w, l))) ?? "x";
        var signs = TypingScript.Signs.Where(s => !live.Any(l => TypedText.LeadsTo(s, l))).ToList();
        var parts = new List<string>();
        for (var k = 0; k < order.Count; k++)
        {
            var s = k < steps.Length ? steps[k] : 0;
            parts.Add($"{order[k]}@{Gaps[(s / 7) % Gaps.Length].ToString("R", CultureInfo.InvariantCulture)}{((s / 29) % 3 == 2 ? "+" : "")}");
            var pause = Pauses[(s / 3) % Pauses.Length];
            switch ((s / 97) % 5)
            {
                case 1:
                    parts.Add(Pause(pause));
                    parts.Add("!space");
                    break;
                case 2:
                    parts.Add(Pause(pause));
                    parts.Add("!wrong:" + wrong);
                    break;
                case 3 when signs.Count > 0:
                    parts.Add(Pause(Math.Max(pause, 0.51)));
                    parts.Add("!sign:" + signs[s % signs.Count]);
                    break;
                case 4:
                    parts.Add(Pause(Math.Max(pause, 0.51)));
                    parts.Add("!back");
                    break;
            }
            parts.Add(Pause(pause));
        }
        return new TypingScript(string.Join(",", markers), string.Join("|", parts));
    }

    private static string Pause(double seconds) => "~" + seconds.ToString("R", CultureInfo.InvariantCulture);

    private static readonly Gen<TypingScript> Scripts =
        Gen.Select(Gen.Int[0, 1000], Gen.Int[0, 200].Array[1, 6], Gen.Int[0, 5000].Array[6], Build);

    /// <summary>Checks a played script: what was typed by its legend popped, in order, and nothing else; each stray cost one mistake at most.</summary>
    internal static void Check(TypingScript script)
    {
        var player = new TypingScript.Player(script.Letters());
        var (typed, costly) = script.Play(player);
        player.Problems.ShouldBeEmpty(script.ToString());
        player.Popped.ShouldBe(typed, script.ToString());
        player.Mistakes.Count.ShouldBe(costly, script + " mistakes: " + string.Join(" ", player.Mistakes));
        player.State.Field.ShouldBe("", script.ToString());
    }

    [Fact]
    public void A_letter_typed_by_its_legend_pops_and_a_stray_key_costs_at_most_itself()
    {
        Scripts.Sample(Check, iter: 2000, threads: 1);
    }

    [Fact]
    public void Nothing_pops_and_nothing_is_booked_while_play_is_stopped()
    {
        Gen.Select(Scripts, Gen.Int[0, 10000]).Sample((script, seed) =>
        {
            // Play stops and runs again at random events; the checks on every event do the rest.
            var stops = new Random(seed);
            var player = new TypingScript.Player(script.Letters(), _ => stops.Next(3) == 0);
            script.Play(player);
            player.Problems.ShouldBeEmpty(script.ToString());
        }, iter: 500, threads: 1);
        foreach (var (_, glyphs, _) in Tables)
        {
            var player = new TypingScript.Player(glyphs.Select(g => new PlayLetter(g)).ToList(), _ => true);
            foreach (var g in glyphs) player.Keys(KeyLegend.For(g)!, 0, false);
            player.Wait(1);
            player.Popped.ShouldBeEmpty();
            player.Mistakes.ShouldBeEmpty();
        }
    }

    /// <summary>Cases the property tests found, kept as they were shrunk.</summary>
    [Theory]
    [InlineData("ද", "ද@0|~0")]
    // A held letter (ට, which begins ටෝ and ටී) that the next key cannot go on with counts on its own.
    [InlineData("යො,ට,ටෝ,ටී", "යො@0|~0.51|!sign:ෑ|~0.1|ට@0+|~0.1|!wrong:බී|~0.1|ටෝ@0.2|~0.51|!sign:ී|~0.016666666666666666|ටී@0.2+|~0|!wrong:බී|~0")]
    // The bonus න and the two-key නේ; then the bonus letter's moment in the field and the next key.
    [InlineData("න*,නේ,ද", "නේ@0.2|~0|න@0|~0|ද@0|~0")]
    [InlineData("ණු,මෛ", "ණු@0.45+|~0.49|!back|~0|මෛ@0|~0")]
    public void Found_cases_hold(string live, string steps) => Check(new TypingScript(live, steps));
}
