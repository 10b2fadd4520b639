using System.Text.Json.Serialization;

namespace Korvale.Desktop.Services.Online.Protocol;

/// <summary>The leaderboard protocol's JSON as this client reads and writes it, generated at
/// build time: camelCase names; members the client does not use are skipped, and an answer that
/// lacks one it needs does not parse.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true,
    MaxDepth = 8)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterAnswer))]
[JsonSerializable(typeof(StartRunRequest))]
[JsonSerializable(typeof(StartRunAnswer))]
[JsonSerializable(typeof(RunEventRequest))]
[JsonSerializable(typeof(RunStatusAnswer))]
[JsonSerializable(typeof(BoardPageAnswer))]
[JsonSerializable(typeof(OwnEntryAnswer))]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(DailyAnswer))]
[JsonSerializable(typeof(DailyRunAnswer))]
public sealed partial class OnlineJson : JsonSerializerContext
{
}
