namespace Korvale.Desktop.Tests.Support;

/// <summary>A fact about reading a named pipe, which these tests make and release the Linux way; skipped elsewhere.</summary>
public sealed class FifoFactAttribute : FactAttribute
{
    public FifoFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "named pipes are made and released the Linux way here; Linux only";
        }
    }
}
