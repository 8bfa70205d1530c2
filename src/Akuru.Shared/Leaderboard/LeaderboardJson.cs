using System.Text.Json.Serialization;

namespace Akuru.Shared.Leaderboard;

/// <summary>The replies both sides read and write, bound at build time so neither needs reflection.</summary>
[JsonSerializable(typeof(RegistrationReply))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
