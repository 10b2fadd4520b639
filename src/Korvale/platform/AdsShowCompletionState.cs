/*
 * Says how a shown clip ended; recordings keep the number (COMPLETED is 0), so the order must
 * hold.
 */
namespace Korvale.Platform;

public enum AdsShowCompletionState
{
    COMPLETED,
    SKIPPED,
    UNKNOWN,
}
