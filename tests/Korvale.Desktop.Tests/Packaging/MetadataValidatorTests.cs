/*
 * Runs two outside checkers over the packaging files through ScriptRun.Start, each test skipped by
 * ToolFact when its tool is not on PATH. The run's exit code and output go to the test log before
 * the asserts, so a failure shows what the checker said.
 */
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Packaging;

/// <summary>The desktop entry and the AppStream metadata checked by the freedesktop tools that
/// software centres and distributions use.</summary>
public sealed class MetadataValidatorTests(ITestOutputHelper output)
{
    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void The_desktop_entry_passes_desktop_file_validate()
    {
        var r = ScriptRun.Start("desktop-file-validate", [PackagingFiles.File(PackagingFiles.AppId + ".desktop")]);
        output.WriteLine(r.ToString());
        // Anything printed fails the test as well, so a mere warning or hint with exit code 0 does
        // not pass.
        Assert.Equal((0, ""), (r.ExitCode, r.Stdout.Trim()));
    }

    [ToolFact("appstreamcli", "appstream")]
    public void The_metainfo_passes_appstreamcli_validate()
    {
        var r = ScriptRun.Start("appstreamcli", ["validate", "--no-net", "--no-color", PackagingFiles.File(PackagingFiles.AppId + ".metainfo.xml")]);
        output.WriteLine(r.ToString());
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("W: ", r.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("E: ", r.Stdout, StringComparison.Ordinal);
    }
}
