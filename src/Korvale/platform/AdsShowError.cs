namespace Korvale.Platform;

public enum AdsShowError
{
    UNKNOWN,
    NOT_READY,
    INTERNAL_ERROR,
    NOT_INITIALIZED,
    ALREADY_SHOWING,
}
