/*
 * Tells a ShareRequest's callback how the share ended, beside the chosen target's name.
 */
namespace Korvale.Platform;

public enum ShareResult
{
    Shared,
    NotShared,
    Unknown,
}
