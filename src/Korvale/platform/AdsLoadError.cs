namespace Korvale.Platform;

public enum AdsLoadError
{
    UNKNOWN,
    NO_FILL,
    INTERNAL_ERROR,
    NOT_INITIALIZED,
    TIMEOUT,
}
