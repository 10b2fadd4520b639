/*
 * Says why a clip could not be shown; recordings keep the number, so the order must hold.
 */
namespace Korvale.Platform;

public enum AdsShowError
{
    Unknown,
    NotReady,
    InternalError,
    NotInitialized,
    AlreadyShowing,
}
