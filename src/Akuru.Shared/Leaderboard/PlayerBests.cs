using System.Text.Json.Serialization;

namespace Akuru.Shared.Leaderboard;

/// <summary>The bests the server holds for one player: {"bests":{"1":3500,"5000":1200}}, by level number.</summary>
public sealed class PlayerBests
{
    [JsonPropertyName("bests")] public Dictionary<string, long>? Bests { get; set; }
}

[JsonSerializable(typeof(PlayerBests))]
public sealed partial class PlayerBestsJson : JsonSerializerContext;
