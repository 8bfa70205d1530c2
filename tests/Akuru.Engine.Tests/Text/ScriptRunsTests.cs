/*
 * Checks where ScriptRuns cuts mixed text into Sinhala, symbol and Latin runs, with digits counted
 * as Latin.
 */
using Akuru.Engine;

namespace Akuru.Engine.Tests.Text;

public class ScriptRunsTests
{
    [Theory]
    [InlineData("Score 100 ලකුණු", "L:Score 100 |S:ලකුණු")]
    [InlineData("ලකුණු 100", "S:ලකුණු |L:100")]
    [InlineData("ක්\u200Dෂ", "S:ක්\u200Dෂ")]
    [InlineData(" ශ්\u200Dරී ලංකා", "S: ශ්\u200Dරී ලංකා")]
    [InlineData("  OK", "L:  OK")]
    [InlineData("a\u0301ද", "L:a\u0301|S:ද")]
    [InlineData("", "")]
    [InlineData("\u21E7T", "Y:\u21E7|L:T")]
    [InlineData("ක \u21E7K", "S:ක |Y:\u21E7|L:K")]
    public void Text_is_cut_where_the_script_changes_and_joiners_marks_and_spaces_stay_with_their_neighbour(string text, string expected)
    {
        var runs = ScriptRuns.Split(text);

        // Each run is written as a tag and its slice of the input, so a lost, doubled or misplaced
        // character shows up too.
        string.Join("|", runs.Select(r => (r.Sinhala ? "S:" : r.Symbol ? "Y:" : "L:") + text.Substring(r.Start, r.Length))).ShouldBe(expected);
    }
}
