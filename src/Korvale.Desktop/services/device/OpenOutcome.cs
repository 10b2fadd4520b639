namespace Korvale.Desktop.Services.Device;

/// <summary>How an attempt to open a link or a file ended.</summary>
public enum OpenOutcome
{
    /// <summary>The opener took it and exited cleanly.</summary>
    Opened,

    /// <summary>No opener could be started, or it exited with an error (no application for it).</summary>
    Failed,

    /// <summary>The opener was still running when we stopped waiting; it may yet show something.</summary>
    Undecided,
}
