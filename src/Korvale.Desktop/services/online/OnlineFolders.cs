namespace Korvale.Desktop.Services.Online;

/// <summary>Where the online client keeps its files in the data folder: <c>online/</c>, with the
/// remembered server in <c>online/server.txt</c> and a folder per server (named by
/// <see cref="LeaderboardServer.Key"/>) holding <c>player.txt</c> and <c>queue/</c>.</summary>
public static class OnlineFolders
{
    public const string Root = "online";
}
