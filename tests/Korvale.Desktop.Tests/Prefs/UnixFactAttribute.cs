namespace Korvale.Desktop.Tests.Prefs;

/// <summary>A fact about Unix file modes and the umask, skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes only";
        }
    }
}
