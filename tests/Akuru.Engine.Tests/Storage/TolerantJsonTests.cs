/*
 * Checks what TolerantJson salvages from damaged JSON, when it reports damage and when it gives no
 * root at all. The reader takes bytes, so Root encodes a string and splits the returned pair into
 * root and damage. Numbers then flattens the root's members to one line, which lets a case be a
 * row of input, survivors and flag.
 */
using System.Text;
using Akuru.Engine;

namespace Akuru.Engine.Tests.Storage;

public sealed class TolerantJsonTests
{
    private static JsonPart? Root(string json, out string? damage)
    {
        var (root, d) = TolerantJson.Read(Encoding.UTF8.GetBytes(json));
        damage = d;
        return root;
    }

    // What an object of numbers reads as: "a=1 b=2", and whether the file was read to its end.
    private static string Numbers(JsonPart root) =>
        string.Join(" ", root.Members.Select(m => $"{m.Name}={(m.Value.ReadInt(out var n) == null ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?")}"));

    /// <summary>
    /// A newline after 23 proves the number ended, so it is kept although the brace is missing. A
    /// name without a value yields no member, and duplicate names both stay, in file order.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1, \"b\": 23", "a=1", true)] // 23 may be the start of 234…
    [InlineData("{\"a\": 1, \"b\": 23\n", "a=1 b=23", true)]
    [InlineData("{\"a\": 1, \"b\": 2, \"c\"", "a=1 b=2", true)]
    [InlineData("{\"a\": 1, \"a\": 2}", "a=1 a=2", false)]
    [InlineData("\uFEFF{\"a\": 1}", "a=1", false)]
    [InlineData("{\"a\": 1} trailing", "a=1", true)]
    public void What_came_before_the_damage_is_kept_and_a_number_the_cut_may_have_shortened_is_not(string json, string kept, bool damaged)
    {
        var root = Root(json, out var damage)!;
        Numbers(root).ShouldBe(kept);
        (damage != null).ShouldBe(damaged, damage);
    }

    [Fact]
    public void A_lone_surrogate_or_bytes_that_are_not_utf8_make_one_unreadable_text_and_the_rest_reads_on()
    {
        // The doubled backslashes leave the surrogates as JSON escapes. A lone surrogate in the C#
        // string itself would be replaced by GetBytes and never reach the reader.
        var bytes = Encoding.UTF8.GetBytes("{\"a\": \"x\\ud800\", \"\\udc00\": 1, \"b\": \"?\", \"c\": \"ok\"}");
        // 0xFF never occurs in UTF-8, and the quotes round it stay whole.
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xFF;
        var (root, damage) = TolerantJson.Read(bytes);
        damage.ShouldBeNull();
        // An unreadable name becomes null but its member keeps its place, so the indexes below
        // still hold.
        root!.Members.Select(m => m.Name).ShouldBe(["a", null, "b", "c"]);
        root.Members[0].Value.ReadText(out _).ShouldNotBeNull();
        root.Members[2].Value.ReadText(out _).ShouldNotBeNull();
        root.Members[3].Value.Text.ShouldBe("ok");
    }

    [Fact]
    public void A_value_nested_past_any_file_of_ours_is_one_unreadable_value()
    {
        // A reader that recursed once per bracket could exhaust the stack here, which in .NET ends
        // the whole process.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        var (root, damage) = TolerantJson.Read(Encoding.UTF8.GetBytes($"{{\"a\": {deep}, \"b\": 2}}"));
        damage.ShouldBeNull();
        root!.Members[0].Value.Kind.ShouldBe(JsonPartKind.Array);
        root.Members[1].Value.ReadInt(out var b).ShouldBeNull();
        b.ShouldBe(2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("nonsense")]
    public void Nothing_readable_gives_no_root_and_a_reason(string json)
    {
        Root(json, out var damage).ShouldBeNull();
        damage.ShouldNotBeNull();
    }
}
