namespace Korvale.Desktop;

/// <summary>Process exit codes of korvale.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something the game needed failed at run time (the screenshot could not be written).</summary>
    public const int Failed = 1;

    /// <summary>A bad option, value or input script.</summary>
    public const int Usage = 2;

    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>Another copy of the game is running on the same data folder.</summary>
    public const int DataFolderInUse = 4;
}
