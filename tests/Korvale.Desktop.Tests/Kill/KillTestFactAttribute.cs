namespace Korvale.Desktop.Tests.Kill;

/// <summary>A long kill test: runs only with KORVALE_KILL_TEST=1 (see docs/crash-safety.md), on Linux.</summary>
public sealed class KillTestFactAttribute : FactAttribute
{
    public const string Variable = "KORVALE_KILL_TEST";

    public KillTestFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
        else if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"a few minutes long; set {Variable}=1 to run it";
        }
    }
}
