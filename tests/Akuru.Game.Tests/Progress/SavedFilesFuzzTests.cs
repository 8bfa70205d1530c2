/*
 * Checks that damaged progress and preference files neither stop the game nor lose entries that
 * are still readable. For each case, RealPreferences and RealLetters make sections, the Mutate
 * methods alter their members, Write turns them into bytes with a span for each member, and Damage
 * may break those bytes. Expected works out from the spans and the break which values must
 * survive, and the Check methods compare that with what the game read. All this rests on Write
 * matching the game's own output, which the first test proves byte for byte.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Shell;

namespace Akuru.Game.Tests.Progress;

/// <summary>
/// Seeded mutations of real prefs.json and letters.json files (values of the wrong kind, huge numbers, deep
/// nesting, lone surrogates, bad escapes, keys and letters written twice, a second section, a byte-order mark, a
/// cut, a stray byte) through the game's own start-up and the reading the stats do. Each file is written as the
/// game writes it, so what a mutation leaves alone is known: every entry that lies wholly before the first break
/// must come back with its value (the last readable one of a key written twice), and with the original as the
/// backup, every entry must come back.
/// </summary>
[Collection(PlayStateCollection.Name)]
public sealed class SavedFilesFuzzTests : IDisposable
{
    private const int Cases = 1500;
    // The whole start-up, with the start screen, for every this-many-th case; the files alone for the rest.
    private const int BootEvery = 25;

    private readonly string folder = Directory.CreateTempSubdirectory("akuru-fuzz-").FullName;

    public void Dispose()
    {
        // LetterProgress keeps its book in static state, and the start-ups here point it at files
        // in this folder. A book in memory takes its place before the folder goes, so that later
        // tests do not inherit one whose file is gone.
        LetterProgress.Configure(LetterProgressBook.InMemory());
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One member of a section as written: an entry of the file, or an extra the mutation added.</summary>
    private sealed record Member(string Key, string Text, bool Readable, object? Value, bool Breaks = false);

    /// <summary>
    /// IsList picks the brackets: letters is a JSON array of records, while ints and texts are
    /// objects of keys and values. The mutations change Members in place.
    /// </summary>
    private sealed record Section(string Name, bool IsList, List<Member> Members);

    /// <summary>A file as text with, for every member, where its bytes start and end.</summary>
    private sealed class Written
    {
        public required byte[] Bytes { get; init; }
        /// <summary>
        /// End comes before Start in the tuple. Both are byte offsets into Bytes as written, before
        /// any damage; Start lies past the comma and indent.
        /// </summary>
        public required List<(Member Member, int End, int Start)> Spans { get; init; }
    }

    /// <summary>
    /// Builds the text by hand, because it has to write repeated keys, repeated sections and broken
    /// escapes, and has to know where each member lies.
    /// </summary>
    private static Written Write(List<Section> sections)
    {
        // The version comes first, so each section can open with a comma.
        var text = new StringBuilder("{\n  \"version\": 1");
        var spans = new List<(Member, int, int)>();
        foreach (var section in sections)
        {
            text.Append($",\n  \"{section.Name}\": ").Append(section.IsList ? '[' : '{');
            if (section.Members.Count == 0)
            {
                text.Append(section.IsList ? ']' : '}');
                continue;
            }
            for (var k = 0; k < section.Members.Count; k++)
            {
                text.Append(k == 0 ? "\n    " : ",\n    ");
                // Counts UTF-8 bytes and not chars, since Damage works on bytes: ක is one char but
                // three bytes.
                var start = Encoding.UTF8.GetByteCount(text.ToString());
                text.Append(section.Members[k].Text);
                // A number is whole only once a byte after it shows it ends there.
                var margin = char.IsAsciiDigit(section.Members[k].Text[^1]) ? 1 : 0;
                // For example, "music": 2 is 10 bytes long. If it starts at 40, its End is 40 + 10
                // + 1 = 51: a cut at 50 leaves open whether more digits followed, and a cut at 51
                // does not.
                spans.Add((section.Members[k], Encoding.UTF8.GetByteCount(text.ToString()) + margin, start));
            }
            text.Append("\n  ").Append(section.IsList ? ']' : '}');
        }
        text.Append("\n}");
        return new Written { Bytes = Encoding.UTF8.GetBytes(text.ToString()), Spans = spans };
    }

    private static string Quoted(string text) => JsonSerializer.Serialize(text);

    // ---- preferences ----

    private static List<Section> RealPreferences(Random random)
    {
        var ints = new List<Member>();
        foreach (var key in new[] { "freeplay", "howplay", "intro", "music", "sound", "voice" })
            ints.Add(Int(key, random.Next(0, 3)));
        var texts = new List<Member>
        {
            Text("fbId", random.Next(1, 99999).ToString(CultureInfo.InvariantCulture)),
            Text("fbname", "නිමල් Perera"),
            Text("freemode", Base64(random)),
            Text("id", random.Next(1, 9999).ToString(CultureInfo.InvariantCulture)),
        };
        for (var level = 1; level <= 20; level++) texts.Add(Text($"level_{level:D2}", Base64(random)));
        texts.Add(Text("name", "නිමල්"));
        // The game's file has its keys in ordinal order, and the first test compares bytes, so a
        // culture's own sort order must not come in.
        texts.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return [new Section("ints", false, ints), new Section("texts", false, texts)];
    }

    private static string Base64(Random random)
    {
        // 16 or 32 bytes, as the upper bound of Next is exclusive; that gives 24 or 44 characters
        // of Base64.
        var bytes = new byte[16 * random.Next(1, 3)];
        random.NextBytes(bytes);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Value has the type the reader must return, an int here and a string in Text, and
    /// CheckPreferences chooses GetInt or GetString by it.
    /// </summary>
    private static Member Int(string key, int value) => new(key, $"{Quoted(key)}: {value.ToString(CultureInfo.InvariantCulture)}", true, value);
    private static Member Text(string key, string value) => new(key, $"{Quoted(key)}: {Quoted(value)}", true, value);

    /// <summary>A value put in an entry's place: its JSON, and what it reads as in an ints or a texts section (null: dropped).</summary>
    private static (string Json, object? AsInt, object? AsText, bool Breaks) OddValue(Random random)
    {
        // From 40 to 439 brackets, so cases fall on both sides of 64, the default depth limit of
        // System.Text.Json.
        var depth = 40 + random.Next(400);
        return random.Next(13) switch
        {
            0 => ("\"25\"", null, "25", false),
            1 => ("25", 25, null, false),
            2 => ("null", null, null, false),
            3 => ("true", null, null, false),
            4 => ("[1]", null, null, false),
            5 => ("{}", null, null, false),
            6 => ("1.5", null, null, false),
            7 => ("-1", -1, null, false),
            8 => ("1e400", null, null, false),
            9 => ("99999999999", null, null, false),
            10 => (new string('[', depth) + "1" + new string(']', depth), null, null, false),
            11 => ("\"x\\ud800y\"", null, null, false),
            _ => ("\"bad \\x escape\"", null, null, true),
        };
    }

    private static void MutatePreferences(Random random, List<Section> sections)
    {
        // One to three mutations, each applied to what the earlier ones left, so the same key or
        // an added section may be hit again.
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var section = sections[random.Next(sections.Count)];
            var at = random.Next(section.Members.Count);
            var old = section.Members[at];
            var isInts = section.Name == "ints";
            switch (random.Next(4))
            {
                case 0 or 1:
                    var (json, asInt, asText, breaks) = OddValue(random);
                    // The same JSON can be good in one section and bad in the other: a quoted "25"
                    // is a text, but is dropped among the ints.
                    var value = isInts ? asInt : asText;
                    section.Members[at] = new Member(old.Key, $"{Quoted(old.Key)}: {json}", value != null, value, breaks);
                    break;
                case 2:
                    // The same key again, with a good value or a bad one.
                    var again = random.Next(2) == 0
                        ? (isInts ? Int(old.Key, random.Next(100)) : Text(old.Key, "again " + random.Next(100)))
                        : new Member(old.Key, $"{Quoted(old.Key)}: {(isInts ? "\"two\"" : "2")}", false, null);
                    // Goes in anywhere behind the first entry, the end included. A readable repeat
                    // must then win, and an unreadable one must not wipe out the value before it.
                    section.Members.Insert(random.Next(at + 1, section.Members.Count + 1), again);
                    break;
                // The new section holds one key only, so the reader has to merge it: 77 replaces
                // that key, and the others keep the values of the first section.
                default:
                    // The section written a second time.
                    sections.Add(new Section(section.Name, false, [isInts ? Int(old.Key, 77) : Text(old.Key, "second section")]));
                    break;
            }
        }
    }

    // ---- letter progress ----

    private static readonly string[] Letters = ["ක", "ද", "ම", "ව", "ග", "ප", "බ", "ට", "ස", "ල", "කා", "කි"];

    private sealed record Record(int Pops, int Escapes, int Mistakes, string Recent, int[] PopMs)
    {
        /// <summary>
        /// Compares the times one by one, because the equality a record generates would compare the
        /// PopMs arrays by reference.
        /// </summary>
        public bool Matches(LetterRecord r) =>
            (r.Pops, r.Escapes, r.Mistakes, r.Recent) == (Pops, Escapes, Mistakes, Recent) && r.PopTimesMs.SequenceEqual(PopMs);
    }

    /// <summary>
    /// With oddField set, that field gets oddJson and the member counts as unreadable, since one
    /// bad field costs the whole record. With twice set, the record stays readable, because the
    /// later pops is the one that counts.
    /// </summary>
    private static Member RecordMember(string letter, Record r, string? oddField = null, string? oddJson = null, bool twice = false)
    {
        string Field(string name, string json) => name == oddField ? oddJson! : json;
        // An empty list stays on one line and any other has one number to a line, as in the game's
        // file.
        var times = r.PopMs.Length == 0 ? "[]" : "[\n" + string.Join(",\n", r.PopMs.Select(ms => "        " + ms.ToString(CultureInfo.InvariantCulture))) + "\n      ]";
        var fields = new List<string>
        {
            $"\"letter\": \"{letter}\"",
            $"\"pops\": {Field("pops", r.Pops.ToString(CultureInfo.InvariantCulture))}",
            $"\"escapes\": {Field("escapes", r.Escapes.ToString(CultureInfo.InvariantCulture))}",
            $"\"mistakes\": {Field("mistakes", r.Mistakes.ToString(CultureInfo.InvariantCulture))}",
            $"\"pop_ms\": {Field("pop_ms", times)}",
            $"\"recent\": {Field("recent", Quoted(r.Recent))}",
        };
        // A field written twice: a bad value first, the right one last.
        if (twice) fields.Insert(1, "\"pops\": \"many\"");
        return new Member(letter, "{\n      " + string.Join(",\n      ", fields) + "\n    }", oddField == null, oddField == null ? r : null);
    }

    private static Record RandomRecord(Random random)
    {
        // Up to 20 tries, about three in five of them pops. Twenty is the longest that reads back;
        // MutateLetters uses 21 as a bad value.
        var recent = new string(Enumerable.Range(0, random.Next(0, 21)).Select(_ => "PPPEM"[random.Next(5)]).ToArray());
        return new Record(random.Next(0, 500), random.Next(0, 50), random.Next(0, 50), recent,
            Enumerable.Range(0, random.Next(0, 6)).Select(_ => random.Next(200, 5000)).ToArray());
    }

    /// <summary>
    /// Takes between three and all of the letters, from the front of the list and in its order.
    /// </summary>
    private static List<Section> RealLetters(Random random) =>
        [new Section("letters", true, Letters.Take(random.Next(3, Letters.Length + 1)).Select(l => RecordMember(l, RandomRecord(random))).ToList())];

    private static void MutateLetters(Random random, List<Section> sections)
    {
        // Only the first section is mutated; sections added below stay as they were written.
        var list = sections[0].Members;
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var at = random.Next(list.Count);
            var letter = list[at].Key;
            // New values for the letter, so a reader that returns the earlier entry's values is
            // caught.
            var record = RandomRecord(random);
            switch (random.Next(5))
            {
                case 0 or 1:
                    var field = new[] { "pops", "escapes", "mistakes", "pop_ms", "recent" }[random.Next(5)];
                    // All of these make the record unreadable except the null for a count, which
                    // reads as 0. That choice also adds an unknown field x with nested arrays,
                    // which the reader has to skip.
                    var odd = field switch
                    {
                        "pop_ms" => new[] { "[1.5]", "[-3]", "[\"9\"]", "7", "[" + new string('[', 300) + new string(']', 300) + "]" }[random.Next(5)],
                        "recent" => new[] { "\"PPXX\"", "\"" + new string('P', 21) + "\"", "5", "\"\\udc00\"" }[random.Next(4)],
                        _ => new[] { "\"25\"", "-1", "1e400", "2.5", "null, \"x\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "{}" }[random.Next(6)],
                    };
                    // null is no value at all: the count reads 0.
                    list[at] = odd.StartsWith("null", StringComparison.Ordinal) && field != "pop_ms" && field != "recent"
                        ? RecordMember(letter, Zeroed(record, field), field, odd) with { Readable = true, Value = Zeroed(record, field) }
                        : RecordMember(letter, record, field, odd);
                    break;
                case 2:
                    list[at] = RecordMember(letter, record, twice: true);
                    break;
                // The repeat goes in behind the first entry: a readable one replaces it, and one
                // with bad pops leaves it standing.
                case 3:
                    // The same letter again, read or dropped.
                    list.Insert(random.Next(at + 1, list.Count + 1), random.Next(2) == 0 ? RecordMember(letter, record) : RecordMember(letter, record, "pops", "\"lots\""));
                    break;
                default:
                    sections.Add(new Section("letters", true, [RecordMember(letter, record)]));
                    break;
            }
        }
    }

    /// <summary>
    /// The record as it reads when one count is null: with 37 pops and a null in their place, Pops
    /// is 0 and the rest is unchanged. It is called for the three counts only, so what is neither
    /// pops nor escapes is mistakes.
    /// </summary>
    private static Record Zeroed(Record r, string field) => field switch
    {
        "pops" => r with { Pops = 0 },
        "escapes" => r with { Escapes = 0 },
        _ => r with { Mistakes = 0 },
    };

    // ---- bytes ----

    /// <summary>
    /// Byte damage: where the file stops being what was written, or null for none. A cut is exact (nothing after
    /// it exists); after a stray byte the rest may be read either way.
    /// </summary>
    private static (byte[] Bytes, int? BreakAt, bool Exact) Damage(Random random, byte[] bytes)
    {
        switch (random.Next(8))
        {
            case 0:
                // A byte-order mark moves every byte by three, but no break is reported, so the
                // spans are only compared with each other and still hold.
                return ([0xEF, 0xBB, 0xBF, .. bytes], null, true);
            case 1 or 2:
                // A cut at 0 leaves an empty file; the longest cut file lacks just its last byte.
                var cut = random.Next(bytes.Length);
                return (bytes[..cut], cut, true);
            case 3:
                var at = random.Next(bytes.Length);
                // Bytes that no key of ours holds, so no key turns into another.
                var stray = new byte[] { 0x00, 0xFF, 0x80, (byte)'"', (byte)'{', (byte)'[', (byte)':', (byte)',', (byte)'\\' }[random.Next(9)];
                // The break is reported at this byte even where the result is still valid JSON.
                // Members that end before it must be read either way.
                var flipped = bytes.ToArray();
                flipped[at] = stray;
                return (flipped, at, false);
            case 4:
                var where = random.Next(bytes.Length);
                // One extra quote swaps inside and outside of strings for what follows, so nothing
                // after it is certain.
                return ([.. bytes[..where], (byte)'"', .. bytes[where..]], where, false);
            default:
                // Three cases in eight keep their bytes, so the mutations are also tested by
                // themselves.
                return (bytes, null, true);
        }
    }

    /// <summary>
    /// What must be read back: for every key with an occurrence before the break, the last readable value among
    /// those (null: none readable). Keys occurring after a byte break are left out, as the bytes there may be read
    /// either way.
    /// </summary>
    private static Dictionary<string, object?> Expected(Written written, (int? At, bool Exact) byteBreak)
    {
        // Takes the Start of the first member with broken syntax, so that member itself already
        // ends past the break. DefaultIfEmpty keeps Min from throwing when there is none.
        var syntaxBreak = written.Spans.Where(s => s.Member.Breaks).Select(s => s.Start).DefaultIfEmpty(int.MaxValue).Min();
        var breakAt = Math.Min(syntaxBreak, byteBreak.At ?? int.MaxValue);
        var expected = new Dictionary<string, object?>(StringComparer.Ordinal);
        var unsure = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (member, end, _) in written.Spans)
        {
            // After an exact break the key is kept with null, which sends the Check methods to the
            // backup, and TryAdd leaves a value found earlier alone. After a stray byte even that
            // is uncertain.
            if (end > breakAt)
            {
                if (!byteBreak.Exact) unsure.Add(member.Key);
                else expected.TryAdd(member.Key, null);
                continue;
            }
            // A readable entry replaces the earlier value, and an unreadable one only records that
            // the key occurred. So 2 followed by 7 gives 7, but 2 followed by "two" stays 2.
            if (member.Readable) expected[member.Key] = member.Value;
            else expected.TryAdd(member.Key, null);
        }
        // Done after the loop, because a key with a good value before the break may occur again
        // after it, where the damaged bytes could give another value.
        foreach (var key in unsure) expected.Remove(key);
        return expected;
    }

    private static IEnumerable<string> AllKeys(Written written) => written.Spans.Select(s => s.Member.Key).Distinct();

    [Fact]
    public void The_files_as_written_here_are_the_files_the_game_writes()
    {
        var random = new Random(1);
        var prefs = RealPreferences(random);
        var store = PreferenceStore.InMemory(new Log());
        foreach (var m in prefs.SelectMany(s => s.Members))
        {
            if (m.Value is int i) store.SetInt(m.Key, i);
            else store.SetString(m.Key, (string)m.Value!);
        }
        var path = Path.Combine(folder, "prefs.json");
        var real = new PreferenceStore(path, new Log());
        foreach (var m in prefs.SelectMany(s => s.Members))
        {
            if (m.Value is int i) real.SetInt(m.Key, i);
            else real.SetString(m.Key, (string)m.Value!);
        }
        real.Save();
        // When the game's layout changes, this fails, and Write has to follow it; otherwise the
        // spans no longer describe the game's files.
        File.ReadAllBytes(path).ShouldBe(Write(prefs).Bytes);

        var letters = RealLetters(random);
        var book = LetterProgressBook.Open(Path.Combine(folder, "letters.json"), new Log());
        foreach (var m in letters[0].Members)
        {
            var r = (Record)m.Value!;
            // Sets the fields directly and not through AddPop, so the counts need not agree with
            // Recent, and no days or review reach the file.
            var rec = book.Edit(m.Key);
            (rec.Pops, rec.Escapes, rec.Mistakes, rec.Recent) = (r.Pops, r.Escapes, r.Mistakes, r.Recent);
            rec.PopTimesMs.AddRange(r.PopMs);
        }
        book.Save();
        File.ReadAllBytes(Path.Combine(folder, "letters.json")).ShouldBe(Write(letters).Bytes);
    }

    [Fact]
    public void Mutated_files_never_stop_the_start_or_the_stats_and_lose_no_readable_entry()
    {
        // The fixed seed gives the same cases on each run. One draw more or less anywhere shifts
        // the cases after it.
        var random = new Random(20260101);
        for (var n = 0; n < Cases; n++)
        {
            // A third of the cases, 500 of 1500, have a backup beside the damaged file.
            var withBackup = n % 3 == 0;
            var home = Path.Combine(folder, n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(home);

            var prefs = RealPreferences(random);
            // Written before the mutation, which changes the lists in place; these bytes become
            // the backup.
            var prefsOriginal = Write(prefs);
            MutatePreferences(random, prefs);
            var prefsWritten = Write(prefs);
            var (prefsBytes, prefsCut, prefsExact) = Damage(random, prefsWritten.Bytes);
            var prefsBreak = (prefsCut, prefsExact);
            File.WriteAllBytes(Path.Combine(home, "prefs.json"), prefsBytes);
            var letters = RealLetters(random);
            var lettersOriginal = Write(letters);
            MutateLetters(random, letters);
            var lettersWritten = Write(letters);
            var (lettersBytes, lettersCut, lettersExact) = Damage(random, lettersWritten.Bytes);
            var lettersBreak = (lettersCut, lettersExact);
            File.WriteAllBytes(Path.Combine(home, "letters.json"), lettersBytes);
            if (withBackup)
            {
                File.WriteAllBytes(Path.Combine(home, "prefs.json.bak"), prefsOriginal.Bytes);
                File.WriteAllBytes(Path.Combine(home, "letters.json.bak"), lettersOriginal.Bytes);
            }
            // Goes with the assertions, so a failure shows the case number and both files as they
            // were on disk.
            var what = $"case {n}:\n{Encoding.UTF8.GetString(prefsBytes)}\n{Encoding.UTF8.GetString(lettersBytes)}";

            // The stats first: they read without touching anything.
            var peeked = LetterProgressBook.Peek(Path.Combine(home, "letters.json"), out _) ?? [];
            // Peek may return null, which is taken as no letters, and the stats have to cope with
            // an empty list too.
            LetterStats.Table(peeked).ShouldNotBeNull(what);
            LetterStats.Json(peeked).ShouldNotBeNull(what);
            // ToDictionary throws on a repeated key, so this also checks that each letter comes
            // back once, however often the file has it.
            CheckLetters(peeked.ToDictionary(r => r.Letter), lettersWritten, lettersBreak, withBackup ? lettersOriginal : null, what);

            // The game's own start-up on these files.
            var game = new StartUp(voiceHeard: false, folderOfEarlierRun: home);
            CheckPreferences(game.Prefs, prefsWritten, prefsBreak, withBackup ? prefsOriginal : null, what);
            // The book the start-up loaded must meet the same expectations as the peek before it.
            CheckLetters(LetterProgress.Book.All.ToDictionary(r => r.Letter), lettersWritten, lettersBreak, withBackup ? lettersOriginal : null, what);
            // Each case goes through StartUp; one in 25, 60 in all, also runs the start screen and
            // the level select on the values that were read.
            if (n % BootEvery == 0)
            {
                game.Open(SceneNames.StartScreen);
                game.Host.Frame(30);
                game.Engine.Scenes.LoadNow(SceneNames.LevelSelect);
                game.Host.Frame(30);
            }
            // A behaviour that threw is logged as "... failed" by the engine.
            game.Log.Recent.Where(l => l.Contains(" failed", StringComparison.Ordinal)).ShouldBeEmpty(what);

            // Once settled, the files read clean.
            var quiet = new Log();
            // Opened only for what it logs: a line about either file would mean that the start-up
            // had left damage on disk.
            _ = new PreferenceStore(Path.Combine(home, "prefs.json"), quiet);
            LetterProgressBook.Open(Path.Combine(home, "letters.json"), quiet);
            quiet.Recent.Where(l => l.Contains("preferences file") || l.Contains("letter progress file")).ShouldBeEmpty(what);
            game.Dispose();
        }
    }

    private static void CheckPreferences(PreferenceStore store, Written written, (int? At, bool Exact) byteBreak, Written? backup, string what)
    {
        var expected = Expected(written, byteBreak);
        foreach (var (key, value) in expected)
        {
            // A null value means the key occurred but nothing readable was found before the break,
            // so the backup's value is due. Without a backup the key is not checked.
            var want = value ?? (backup != null ? Original(backup, key) : null);
            if (want == null) continue; // dropped, and no backup to take it from
            if (want is int i) store.GetInt(key).ShouldBe(i, $"{key}\n{what}");
            else store.GetString(key).ShouldBe((string)want, $"{key}\n{what}");
        }
        if (backup == null) return;
        // This includes keys that Expected left out as uncertain: which value they have is open,
        // but with a backup they must be there.
        foreach (var key in AllKeys(backup)) store.HasKey(key).ShouldBeTrue($"{key}, kept in the backup\n{what}");
    }

    private static void CheckLetters(Dictionary<string, LetterRecord> read, Written written, (int? At, bool Exact) byteBreak, Written? backup, string what)
    {
        foreach (var (letter, value) in Expected(written, byteBreak))
        {
            // As with the preferences, the backup steps in for a letter that has no readable
            // record, and the whole record is taken from it.
            var want = (Record?)(value ?? (backup != null ? Original(backup, letter) : null));
            if (want == null) continue;
            read.ShouldContainKey(letter, what);
            want.Matches(read[letter]).ShouldBeTrue($"{letter}: {want} against {read[letter].Pops} {read[letter].Escapes} {read[letter].Mistakes} {read[letter].Recent}\n{what}");
        }
        if (backup == null) return;
        // Letters that lie after a stray byte are checked here for presence only.
        foreach (var letter in AllKeys(backup)) read.ShouldContainKey(letter, $"kept in the backup\n{what}");
    }

    /// <summary>
    /// The backup was written before any mutation, so each key occurs in it once. Mutations only
    /// reuse keys already present, so Last finds one for each key asked for.
    /// </summary>
    private static object? Original(Written backup, string key) => backup.Spans.Last(s => s.Member.Key == key).Member.Value;
}
