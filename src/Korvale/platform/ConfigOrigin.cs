/*
 * Travels in ConfigResponse beside a separate Succeeded flag, so the origin alone does not tell
 * whether the fetch worked.
 */
namespace Korvale.Platform;

public enum ConfigOrigin
{
    Default,
    Cached,
    Remote,
}
