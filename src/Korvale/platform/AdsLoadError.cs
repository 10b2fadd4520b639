/*
 * Says why a clip failed to load; recordings store the member's number, so reordering would change
 * old recordings' meaning.
 */
namespace Korvale.Platform;

public enum AdsLoadError
{
    Unknown,
    NoFill,
    InternalError,
    NotInitialized,
    Timeout,
}
