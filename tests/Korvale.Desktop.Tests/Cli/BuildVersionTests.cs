/*
 * Checks how the version text is derived from build metadata, then that --version prints the
 * number set in the repository's Directory.Build.props.
 */
using System.Xml.Linq;

namespace Korvale.Desktop.Tests.Cli;

public sealed class BuildVersionTests
{
    /// <summary>
    /// Text from the plus sign on is dropped and a pre-release tag stays. "+5f64dca" leaves
    /// nothing, so 4.2 is used; its missing third part, which Version reports as -1, must come out
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+5f64dcaef3593840", "1.0.0.0", "1.0.0")]
    [InlineData("2.3.1-beta.2+5f64dca", "2.3.1.0", "2.3.1-beta.2")]
    [InlineData("1.4.0", "1.4.0.0", "1.4.0")]
    [InlineData(null, "1.2.3.4", "1.2.3")]
    [InlineData("+5f64dca", "4.2", "4.2.0")]
    [InlineData(null, null, "0.0.0")]
    public void The_informational_version_loses_its_commit_and_the_assembly_version_is_the_fallback(
        string? informational, string? assemblyVersion, string expected) =>
        Assert.Equal(expected, BuildVersion.Core(informational, assemblyVersion == null ? null : Version.Parse(assemblyVersion)));

    [Fact]
    public void Version_prints_the_version_the_build_props_set()
    {
        string props = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        // Single throws unless the props hold exactly one Version element.
        string version = XDocument.Load(props).Descendants("Version").Single().Value;

        var output = new StringWriter();
        var parse = new LaunchOptionsParser().Parse(["--version"], output);

        Assert.Equal(0, parse.ExitCode);
        Assert.Equal($"korvale {version}", output.ToString().Trim());
        Assert.Equal(version, BuildVersion.Text);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding the props file, so the
    /// tests must run from inside the repository tree.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no Directory.Build.props above " + AppContext.BaseDirectory);
    }
}
