namespace Korvale.Desktop.Tests.Prefs;

/// <summary>A theory about Linux behaviour (XDG folders, folder flushing), skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}
