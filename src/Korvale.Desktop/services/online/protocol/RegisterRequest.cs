/*
 * Becomes the JSON {"name": ...} through OnlineJson's camelCase policy, to register a player.
 */
namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record RegisterRequest(string Name);
