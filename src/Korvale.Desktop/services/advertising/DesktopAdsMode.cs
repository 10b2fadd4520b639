namespace Korvale.Desktop.Services.Advertising;

/// <summary>How the desktop's own rewarded clip behaves (<c>--ads</c>).</summary>
public enum DesktopAdsMode
{
    /// <summary>Loads after a short delay and plays when shown.</summary>
    Normal,

    /// <summary>Every load reports no fill.</summary>
    FailLoad,

    /// <summary>Loads, but every show reports an internal error.</summary>
    FailShow,
}
