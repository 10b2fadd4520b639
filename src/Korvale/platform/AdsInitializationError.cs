/*
 * Gives the reason code that IAdsInitializationListener.OnInitializationFailed receives beside its
 * message text.
 */
namespace Korvale.Platform;

public enum AdsInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}
