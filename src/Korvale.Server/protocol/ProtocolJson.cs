using System.Text.Json.Serialization;
using Korvale.Server.Verification;

namespace Korvale.Server.Protocol;

/// <summary>The protocol's JSON, generated at build time: camelCase names, every member written (null when it has no value), and
/// a request with a member the protocol does not name is refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true,
    MaxDepth = 8)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(StartRunRequest))]
[JsonSerializable(typeof(StartRunResponse))]
[JsonSerializable(typeof(RunEventRequest))]
[JsonSerializable(typeof(RunEventResponse))]
[JsonSerializable(typeof(RunStatusResponse))]
[JsonSerializable(typeof(BoardPageResponse))]
[JsonSerializable(typeof(BoardEntryResponse))]
[JsonSerializable(typeof(BoardCountResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(DailyResponse))]
[JsonSerializable(typeof(DailyRunResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(WorkerVerdict))]
public sealed partial class ProtocolJson : JsonSerializerContext
{
}
