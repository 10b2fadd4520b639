/*
 * Names the kind of device the game runs on, as IDevice.Platform reports it.
 */
namespace Korvale.Platform;

public enum DevicePlatform
{
    Android,
    IPhone,
    Desktop,
}
