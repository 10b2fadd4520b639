/*
 * Becomes {"kind": ..., "frame": ...} through OnlineJson, telling of one run event.
 */
namespace Korvale.Desktop.Services.Online.Protocol;

public sealed record RunEventRequest(string Kind, int Frame);
