using System.Globalization;
using Korvale.Desktop.Recording;
using Korvale.Desktop.Services.Online.Protocol;
using Korvale.Platform;
using Korvale.Recording;

namespace Korvale.Desktop.Services.Online;

/// <summary>
/// Ghosts from the server. Signed in, "my best" is the player's own ranked run on the timed
/// board and "above me" the run ranked just above it; either one's recording is fetched through
/// <see cref="Downloads"/> and read as a recording of this build, and its name is the server's
/// run id. Once a ghost is found the client asks the server ahead for a run racing it (which
/// the server gives the ghost's seed); a race begun with that ticket is timed, one begun without
/// (no answer yet, signed out) is untimed on the ghost's seed, which the server takes because the
/// ghost is a ranked run with that seed. Not signed in, neither choice can be had.
/// </summary>
public sealed partial class OnlineGameServices : IGhostSeeds
{
    private StartRunAnswer? _ghostTicket;
    private string? _ghostTicketFor;
    private string? _fetchingGhost;

    /// <summary>Finds the ghost for a choice off the main thread; the offer is posted.</summary>
    public void FindGhost(GhostChoice choice, Action<GhostOffer> found)
    {
        if (!IsSignedIn || _player is not { } player)
        {
            _world.Post(() => found(GhostOffer.CannotHave(choice)));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (offer, line) = await FindGhostAsync(choice, player).ConfigureAwait(false);
            _world.Post(() =>
            {
                if (line != null)
                {
                    _world.Log.Line(line);
                }
                if (offer.Recording != null)
                {
                    FetchGhostTicket(offer.Name, offer.Recording.Start.Seed);
                }
                found(offer);
            });
        });
    }

    public int NextSeed(string ghost, int ghostSeed)
    {
        if (_ghostTicket is { } t && _ghostTicketFor == ghost && t.Seed == ghostSeed && IsSignedIn)
        {
            _ghostTicket = null;
            BeginRun(t.RunId, t.Seed);
        }
        else
        {
            BeginRun(null, ghostSeed);
        }
        FetchGhostTicket(ghost, ghostSeed);
        return ghostSeed;
    }

    private async Task<(GhostOffer Offer, string? Line)> FindGhostAsync(GhostChoice choice, PlayerCredentials player)
    {
        var mine = await _api.MeAsync(player.Token, untimed: false).ConfigureAwait(false);
        if (!mine.Ok)
        {
            // Not ranked yet: nobody is above, and there is no best of one's own.
            return mine.Status == 404 ? (GhostOffer.None(choice), null)
                : (GhostOffer.CannotHave(choice), $"leaderboard: no ghost from {Server.Shown}: {mine.Problem}");
        }
        string? runId = mine.Value!.Entry.RunId;
        if (choice == GhostChoice.AboveMe)
        {
            var near = await _api.AroundAsync(player.PlayerId, 1).ConfigureAwait(false);
            if (!near.Ok)
            {
                return (GhostOffer.CannotHave(choice), $"leaderboard: no ghost from {Server.Shown}: {near.Problem}");
            }
            var entries = near.Value!.Entries;
            int at = -1;
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].PlayerId == player.PlayerId)
                {
                    at = i;
                }
            }
            runId = at > 0 ? entries[at - 1].RunId : null;
            if (runId == null)
            {
                return (GhostOffer.None(choice), null);
            }
        }
        string? path = await Downloads.FetchAsync(runId, CancellationToken.None).ConfigureAwait(false);
        if (path == null)
        {
            return (GhostOffer.CannotHave(choice), null);
        }
        var recording = RecordingFile.Load(path, GameBuild.Version, out string? problem);
        if (recording == null)
        {
            return (GhostOffer.None(choice), $"leaderboard: the ghost {runId} cannot be raced: {problem}");
        }
        return (new GhostOffer(choice, runId, recording), string.Create(CultureInfo.InvariantCulture,
            $"leaderboard: the ghost for \"{Korvale.Ghost.GhostRace.Named(choice)}\" is {runId} ({recording.Outcome.Score} points)"));
    }

    /// <summary>Asks the server ahead for a run racing <paramref name="ghost"/>; an answer whose
    /// seed is not the ghost's is not used.</summary>
    private void FetchGhostTicket(string ghost, int seed)
    {
        if ((_ghostTicketFor == ghost && _ghostTicket != null) || _fetchingGhost == ghost || !IsSignedIn || _player is not { } player)
        {
            return;
        }
        _ghostTicket = null;
        _ghostTicketFor = ghost;
        _fetchingGhost = ghost;
        _ = Task.Run(async () =>
        {
            var answer = await _api.StartRunAsync(player.Token, ghost).ConfigureAwait(false);
            _world.Post(() =>
            {
                _fetchingGhost = null;
                if (_ghostTicketFor != ghost)
                {
                    return;
                }
                if (answer.Ok && answer.Value!.Seed == seed)
                {
                    _ghostTicket = answer.Value;
                    Debug($"leaderboard: {Server.Shown} issued a run racing {ghost}");
                }
                else
                {
                    _world.Log.Line($"leaderboard: no timed run racing {ghost}, so a race against it will be untimed: "
                        + (answer.Problem ?? $"{Server.Shown} issued another seed than the ghost's"));
                }
            });
        });
    }
}
