using System.Text;
using Korvale.Desktop.Platform;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// The leaderboard server the game remembers, in <c>online/server.txt</c> of the data folder
/// (one line, written atomically): <c>--leaderboard URL</c> sets it, <c>--leaderboard local</c>
/// forgets it, and without the option the remembered one is used. A file that does not hold a
/// server's address is left as it is, said in one line, and the local board is used.
/// </summary>
public static class ServerSetting
{
    public const string FileName = "server.txt";

    public static string PathIn(string dataDir) => Path.Combine(dataDir, OnlineFolders.Root, FileName);

    /// <summary>The server to use this session, or null for the local board.</summary>
    public static LeaderboardServer? Resolve(string dataDir, string? option, Action<string> log)
    {
        string path = PathIn(dataDir);
        if (option == LeaderboardServer.Local)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"leaderboard: cannot forget the server kept in {path} ({e.Message}); this session uses the leaderboard on this computer");
            }
            return null;
        }
        if (option != null)
        {
            var server = LeaderboardServer.Parse(option, out _);
            if (server == null)
            {
                return null;
            }
            try
            {
                AtomicFile.Write(path, Encoding.UTF8.GetBytes(server + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"leaderboard: cannot remember the server {server.Shown} in {path} ({e.Message}); it is used this session");
            }
            log($"leaderboard: playing on the server {server.Shown}");
            return server;
        }
        string? text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            using var stream = File.OpenRead(path);
            byte[]? bytes = BoundedRead.ReadToEnd(stream, 4096);
            text = bytes == null ? null : Encoding.UTF8.GetString(bytes).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"leaderboard: cannot read the server kept in {path} ({e.Message}); this session uses the leaderboard on this computer");
            return null;
        }
        var kept = text == null ? null : LeaderboardServer.Parse(text, out _);
        if (kept == null)
        {
            log($"leaderboard: {path} does not hold a leaderboard server's address; this session uses the leaderboard on this computer");
            return null;
        }
        log($"leaderboard: playing on the server {kept.Shown}");
        return kept;
    }
}
