using System.Text;
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The player this computer registered on one server: the id, the name the server keeps and the
/// secret token, in <c>player.txt</c> of that server's folder (made 0600 in a 0700 folder,
/// written atomically). The token is never logged and leaves the file only in the
/// Authorization header.
/// </summary>
public sealed record PlayerCredentials(string PlayerId, string Name, string Token)
{
    public const string FileName = "player.txt";
    private const string Header = "korvale-player 1";

    /// <summary>Reads the file: null when there is none; throws <see cref="InvalidDataException"/>
    /// when it is not one this game wrote, and IO errors as they come.</summary>
    public static PlayerCredentials? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        byte[]? bytes = BoundedRead.ReadToEnd(File.OpenRead(path), 4096) ?? throw new InvalidDataException("it is larger than a player file");
        string[] lines = Encoding.UTF8.GetString(bytes).Split('\n');
        if (lines.Length != 5 || lines[0] != Header || lines[4] != ""
            || !lines[1].StartsWith("id ", StringComparison.Ordinal)
            || !lines[2].StartsWith("name ", StringComparison.Ordinal)
            || !lines[3].StartsWith("token ", StringComparison.Ordinal))
        {
            throw new InvalidDataException("it is not a Korvale player file");
        }
        return new PlayerCredentials(lines[1][3..], lines[2][5..], lines[3][6..]);
    }

    public void Save(string path)
    {
        string text = $"{Header}\nid {OneLine(PlayerId)}\nname {OneLine(Name)}\ntoken {OneLine(Token)}\n";
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
    }

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>Never the token.</summary>
    public override string ToString() => $"{Name} ({PlayerId})";
}
