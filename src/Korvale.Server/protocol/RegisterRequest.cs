/*
 * Carries the name as typed; PlayerNames.Clean trims and checks it before storage.
 */
namespace Korvale.Server.Protocol;

public sealed record RegisterRequest(string Name);
