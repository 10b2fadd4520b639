using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Services.Online;
using Korvale.Engine;
using Korvale.Ghost;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Recording.Ghosts;

/// <summary>
/// The desktop's ghosts. With a leaderboard server both choices come from the server (see
/// <see cref="OnlineGameServices.FindGhost"/>); on the board of this computer "my best" is the
/// local player's best kept run (<see cref="RecordingStore"/>, read off the main thread), named
/// <see cref="BestName"/>, and "above me" cannot be had. It is also the last of the recording
/// sinks: once a finished run has been kept, the game looks for its ghost again, since the run
/// may be the new best.
/// </summary>
public sealed class DesktopGhostSource(World world, RecordingStore? store, string? player, OnlineGameServices? online) : IGhostSource, IRecordingSink
{
    /// <summary>The name a race against this computer's best gives its ghost.</summary>
    public const string BestName = "best";

    public void Find(GhostChoice choice, Action<GhostOffer> found)
    {
        if (online != null)
        {
            online.FindGhost(choice, found);
            return;
        }
        if (choice != GhostChoice.MyBest || store == null || player == null)
        {
            world.Post(() => found(GhostOffer.CannotHave(choice)));
            return;
        }
        _ = Task.Run(() =>
        {
            var best = store.Watchable(player).Best;
            RunRecording? recording = null;
            string? problem = null;
            if (best != null)
            {
                try
                {
                    recording = RecordingCodec.Decode(best.Bytes);
                }
                catch (RecordingFormatException e)
                {
                    problem = e.Message;
                }
            }
            world.Post(() =>
            {
                if (problem != null)
                {
                    world.Log.Line("ghost: the best run kept cannot be read: " + problem);
                }
                found(recording == null ? GhostOffer.None(choice) : new GhostOffer(choice, BestName, recording));
            });
        });
    }

    public string? Keep(RunRecording recording, ReadOnlyMemory<byte> encoded)
    {
        world.Post(() => world.Services.Find<GhostRace>()?.LookAgain());
        return null;
    }
}
