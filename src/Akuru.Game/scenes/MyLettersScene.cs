/*
 * Builds the progress page in one pass from what LetterProgress.Book holds at that moment;
 * afterwards the mode button recolours the keys without reading the book again. Build works down a
 * single card: Tiles returns the y where its rows ended, and the legend, keys and charts are
 * placed from that, so another row of tiles pushes them all down. The summary and the practice
 * line keep fixed places. The HeatKeys method fills the component of the same name, which holds
 * the key faces, heat and mode for later repaints. Chart textures are handed to one OwnedTextures,
 * which disposes them when it is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Input;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>
/// "My letters", for the child, a parent or a teacher: every letter and vowel sign in course order as known,
/// learning or new; the keyboard coloured by how well each key's letters go (accuracy, or speed); charts by day of
/// the letters known and the middle time to pop; and the letters to practise from the last game.
/// </summary>
internal static class MyLettersScene
{
    public const string LettersNode = "letterTiles", SignsNode = "signTiles", HeatNode = "heatKeys", ModeButton = "heatMode";
    public const string KnownChart = "knownChart", SpeedChart = "speedChart", PractiseLabel = "toPractise", SummaryLabel = "summary";
    /// <summary>
    /// A full row of 15 tiles spans 14 * 38.5 + 37 = 576, just inside the card's 584, so a wider
    /// tile or pitch needs fewer tiles per row.
    /// </summary>
    private const float TileWidth = 37, TileHeight = 36, TilePitch = 38.5f;

    private static readonly Color KnownTile = Color.FromRgb(0x52B788), LearningTile = Color.FromRgb(0xFFC86B), NewTile = Color.FromRgb(0xE9ECEF);

    /// <summary>
    /// Any state but Known and Learning takes the "new" colour, in step with the summary, which
    /// counts as new whatever is left after those two.
    /// </summary>
    public static Color TileColour(LetterState state) => state switch
    {
        LetterState.Known => KnownTile,
        LetterState.Learning => LearningTile,
        _ => NewTile,
    };

    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Level;
        // It shows the last game's letters to practise, so it begins no attempt of its own.
        var (canvas, click, exits) = LevelKit.SkyScene(scene, assets, countsLetters: false);
        LevelKit.TitleAndBack(scene, canvas, look, exits, click, "My letters", y: 52);

        // One copy of the records feeds both the heat map and the history, while the tiles look up
        // each glyph through find.
        var records = LetterProgress.Book.All.ToArray();
        var find = LetterProgress.Book.Find;
        var card = UiKit.Card(scene, canvas, "lettersCard", 300, 555, look, 584, 880).gameObject;
        card.GetComponent<RawImage>()!.raycastTarget = false;
        card.GetComponent<RawImage>()!.color = Color.White.WithAlpha(0.92f);

        var letters = LetterOverview.Letters(find);
        var known = letters.Count(l => l.State == LetterState.Known);
        var learning = letters.Count(l => l.State == LetterState.Learning);
        UiKit.Label(scene, card, SummaryLabel, 0, -420, $"{known} known, {learning} learning, {letters.Count - known - learning} new", 22, UiKit.Navy, bold: true, width: 560);
        // The first y is fixed under the summary; from here on, each block's place comes from the
        // top returned before it.
        var top = Tiles(scene, card, LettersNode, letters, -388);
        UiKit.Label(scene, card, "signsTitle", 0, top + 14, "Vowel signs", 18, UiKit.Ink, bold: true, width: 560);
        top = Tiles(scene, card, SignsNode, LetterOverview.Signs(find), top + 34);
        Legend(scene, card, top + 16);

        var heatTop = top + 52;
        UiKit.Label(scene, card, "keysTitle", -120, heatTop, "Your keys", 20, UiKit.Ink, bold: true, width: 300);
        var heat = HeatKeys(scene, card, heatTop + 24, LetterOverview.Heat(records));
        // The click action is empty at first because the real one needs the button's own label,
        // which exists only once the button is made. The starting text must match HeatKeys.mode,
        // which begins as Accuracy.
        var mode = UiKit.TextButton(scene, card, ModeButton, 190, heatTop, look.WideButton, new Vector2(170, 40), "Accuracy", () => { }, click);
        var modeLabel = mode.gameObject.FindChild("label")!.GetComponent<Text>()!;
        mode.AddListener(() =>
        {
            // The button names the mode now shown, not the one a click leads to. Setting the mode
            // colours nothing by itself, so Paint must follow.
            heat.mode = heat.mode == HeatMode.Accuracy ? HeatMode.Speed : HeatMode.Accuracy;
            modeLabel.text = heat.mode == HeatMode.Accuracy ? "Accuracy" : "Speed";
            heat.Paint();
        });

        // Mirrors HeatKeys: 24 down to the keys, four rows 34 apart, then a gap of 26, 186 in all.
        // Change it together with the row pitch or the number of rows there.
        var chartsTop = heatTop + 24 + 4 * 34 + 26;
        var history = LetterOverview.History(records).TakeLast(60).ToArray();
        // The day's end is now for the latest day: it shows what the letters above show.
        if (history.Length > 0) history[^1] = history[^1] with { Known = known };
        var owner = scene.Add(new GameObject("charts")).AddComponent(new OwnedTextures());
        // DefaultIfEmpty keeps Max from throwing when there is no history, and the floor of 4
        // keeps the scale above zero and a first few letters from filling the chart.
        Chart(scene, card, owner, KnownChart, -142, chartsTop, "Letters known",
            history.Select(p => (float?)p.Known).ToArray(), Math.Max(4, history.Select(p => p.Known).DefaultIfEmpty().Max()), 0x2A9D8F, v => v.ToString("0", CultureInfo.InvariantCulture));
        // A day without a median stays null in the values but counts as 0 for the scale, which is
        // at least 2 seconds: medians of 1500 ms and null give a top of 2, and 3400 ms gives 3.4.
        Chart(scene, card, owner, SpeedChart, 142, chartsTop, "Time to pop",
            history.Select(p => p.MedianMs / 1000f).ToArray(), Math.Max(2, history.Select(p => p.MedianMs ?? 0).DefaultIfEmpty().Max() / 1000f), 0xE76F51, v => v.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        var days = history.Length == 0 ? "Play to see your days here" : history.Length == 1 ? $"{Day(history[0].Day)}" : $"{Day(history[0].Day)} to {Day(history[^1].Day)}";
        UiKit.Label(scene, card, "days", 0, chartsTop + 170, days, 16, UiKit.Navy, width: 560);

        var practise = LetterProgress.ToPractise();
        // A letter with no key legend shows alone, as TrimEnd drops the space left after it.
        var line = practise.Count == 0
            ? "After a game, the letters to practise show here"
            : "To practise from your last game: " + string.Join("   ", practise.Select(r => $"{r.Letter} {KeyLegend.For(r.Letter) ?? ""}".TrimEnd()));
        UiKit.Label(scene, card, PractiseLabel, 0, 410, line, 20, UiKit.Ink, bold: true, width: 560, height: 34).shrinkToFit = true;
    }

    /// <summary>Rows of small tiles, one per glyph, coloured by where it stands; returns the y below them.</summary>
    private static float Tiles(Scene scene, GameObject card, string name, IReadOnlyList<(string Glyph, LetterState State)> glyphs, float top)
    {
        var node = UiKit.Node(scene, card, name, 0, 0);
        const int perRow = 15;
        // Rounds up: 32 glyphs give 46 / 15 = 3 rows, and none give 0, so the returned y is then
        // top itself.
        var rows = (glyphs.Count + perRow - 1) / perRow;
        for (var k = 0; k < glyphs.Count; k++)
        {
            var (glyph, state) = glyphs[k];
            // Integer division finds the row's first index, so a short last row is centred by its
            // own count. With 32 glyphs, tile 30 has inRow = 2 and sits at x = -19.25, its
            // neighbour at 19.25.
            var inRow = Math.Min(perRow, glyphs.Count - k / perRow * perRow);
            var x = (k % perRow - (inRow - 1) / 2f) * TilePitch;
            var y = top + TileHeight / 2 + k / perRow * (TileHeight + 3);
            var tile = UiKit.Picture(scene, node, "tile " + glyph, x, y, null, new Vector2(TileWidth, TileHeight), TileColour(state));
            var text = UiKit.Label(scene, tile.gameObject, "glyph", 0, 0, glyph, 21, UiKit.Ink, bold: state != LetterState.New, width: TileWidth - 2, height: TileHeight - 2);
            text.shrinkToFit = true;
        }
        return top + rows * (TileHeight + 3);
    }

    private static void Legend(Scene scene, GameObject card, float y)
    {
        (string name, Color colour)[] parts = [("known", KnownTile), ("learning", LearningTile), ("new", NewTile)];
        for (var k = 0; k < parts.Length; k++)
        {
            var x = -150 + k * 120;
            UiKit.Picture(scene, card, "legend " + parts[k].name, x - 30, y, null, new Vector2(18, 18), parts[k].colour);
            UiKit.Label(scene, card, "legend text " + parts[k].name, x + 14, y, parts[k].name, 17, UiKit.Ink, width: 70).alignment = TextAlign.Left;
        }
    }

    private static HeatKeys HeatKeys(Scene scene, GameObject card, float top, IReadOnlyDictionary<Key, KeyHeat> heat)
    {
        var node = UiKit.Node(scene, card, HeatNode, 0, 0);
        var keys = node.AddComponent(new HeatKeys { heat = heat });
        // How far each row is shifted right, in key widths, as on a real keyboard. There must be
        // an entry for every row in Fingers.Rows, or the lookup below throws.
        float[] offsets = [0, 0.5f, 0.75f, 1.25f];
        const float unit = 41, cap = 39;
        for (var r = 0; r < Fingers.Rows.Count; r++)
        {
            for (var c = 0; c < Fingers.Rows[r].Count; c++)
            {
                var key = Fingers.Rows[r][c];
                // Centres a block 13.5 keys wide on the card: the first key of the top row lies at
                // -276.75 + 19.5 = -257.25.
                var x = -13.5f * unit / 2 + (offsets[r] + c) * unit + cap / 2;
                var y = top + 16 + r * 34;
                var face = UiKit.Picture(scene, node, "key " + KeyLegend.Cap(key, KeyModifiers.None), x, y, null, new Vector2(cap, 31), HeatColours.Untried);
                // Shows the unshifted Wijesekara letter, or the plain key cap where the layout
                // maps nothing.
                var letter = KeyboardLayout.Wijesekara.Map(key, KeyModifiers.None) ?? KeyLegend.Cap(key, KeyModifiers.None);
                UiKit.Label(scene, face.gameObject, "letter", 0, 0, letter, 17, UiKit.Ink, width: cap - 2, height: 29).shrinkToFit = true;
                keys.faces[key] = face;
            }
        }
        // Faces are made in the untried colour, so this first Paint must come after all of them
        // are registered.
        keys.Paint();
        return keys;
    }

    private static void Chart(Scene scene, GameObject card, OwnedTextures owner, string name, float x, float top, string title,
        IReadOnlyList<float?> values, float max, uint rgb, Func<float, string> label)
    {
        const int w = 270, h = 130;
        UiKit.Label(scene, card, name + " title", x, top, title, 19, UiKit.Ink, bold: true, width: w);
        var texture = Art.ChartPainter.Line(values, max, w, h, rgb, name);
        // Handed over at once, so the texture is disposed with the scene's charts; nothing else
        // here frees it.
        owner.textures.Add(texture);
        UiKit.Node(scene, card, name, x, top + 22 + h / 2f).AddComponent(new RawImage { texture = texture, size = new Vector2(w, h), raycastTarget = false });
        UiKit.Label(scene, card, name + " top", x - w / 2f + 38, top + 34, label(max), 14, UiKit.Navy, width: 64).alignment = TextAlign.Left;
        // Takes the latest day that has a value, so 1.2 followed by null still reads "now 1.2 s".
        // With no values at all the label is left out, while a real 0 is shown.
        if (values.LastOrDefault(v => v != null) is { } last)
            UiKit.Label(scene, card, name + " now", x + w / 2f - 50, top + 34, "now " + label(last), 14, UiKit.Navy, bold: true, width: 84).alignment = TextAlign.Right;
    }

    /// <summary>
    /// Invariant culture keeps month names in English whatever the machine's language, as in "5
    /// Mar".
    /// </summary>
    private static string Day(DateOnly day) => day.ToString("d MMM", CultureInfo.InvariantCulture);
}

/// <summary>The heat map's keys, coloured again when the mode changes.</summary>
internal sealed class HeatKeys : Behaviour
{
    public IReadOnlyDictionary<Key, KeyHeat> heat = new Dictionary<Key, KeyHeat>();
    /// <summary>
    /// Filled by the builder, one face per key; a face added later keeps its colour until the next
    /// Paint.
    /// </summary>
    public readonly Dictionary<Key, Image> faces = new();
    public HeatMode mode = HeatMode.Accuracy;

    public void Paint()
    {
        // A key with no recorded heat passes null, leaving HeatColours to choose its colour.
        foreach (var (key, face) in faces) face.color = HeatColours.Of(heat.TryGetValue(key, out var h) ? h : null, mode);
    }
}

/// <summary>Frees pictures made for this scene alone when the scene ends.</summary>
internal sealed class OwnedTextures : Behaviour
{
    /// <summary>
    /// Adding a texture here gives up ownership of it, so one shared with other scenes must not be
    /// put in.
    /// </summary>
    public readonly List<Texture> textures = new();

    public override void OnDestroy()
    {
        foreach (var t in textures) t.Dispose();
    }
}
