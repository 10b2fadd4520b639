namespace Korvale.Desktop.Tests.Services;

/// <summary>
/// A stand-in for xdg-open: a shell script that appends the number of its arguments and its
/// first argument to a file, and exits with 4 (as xdg-open does when no application takes a
/// link) for targets that start with one of the given prefixes, else 0.
/// </summary>
public sealed class FakeOpener
{
    public FakeOpener(string folder, params string[] failingPrefixes)
    {
        Program = Path.Combine(folder, "fake-open");
        Calls = Path.Combine(folder, "open-calls.txt");
        string cases = string.Concat(failingPrefixes.Select(p => $"  '{p}'*) exit 4 ;;\n"));
        File.WriteAllText(Program, $"#!/bin/sh\nprintf '%s|%s\\n' \"$#\" \"$1\" >> '{Calls}'\ncase \"$1\" in\n{cases}esac\nexit 0\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public string Program { get; }

    public string Calls { get; }

    /// <summary>Each call as "argument count|first argument".</summary>
    public string[] Received => File.Exists(Calls) ? File.ReadAllLines(Calls) : [];
}
