/*
 * Turns advertising callbacks into short text lines, so that a test can compare a whole sequence
 * of them at once. Each callback goes through Note, which adds to Events and Times together, so
 * one index in both lists is one report.
 */
using System.Globalization;
using Korvale.Engine;
using Korvale.Platform;

namespace Korvale.Desktop.Tests.Services;

/// <summary>Listens to every advertising report and writes each down with the game time it came at.</summary>
public sealed class AdRecorder(World world) : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    public List<string> Events { get; } = new();

    public List<double> Times { get; } = new();

    private void Note(string e)
    {
        Events.Add(e);
        Times.Add(world.Time.time);
    }

    public void OnInitializationComplete() => Note("init complete");

    /// <summary>
    /// The failure reports keep the error's name and drop the message, so expected lines do not
    /// depend on its wording.
    /// </summary>
    public void OnInitializationFailed(AdsInitializationError error, string message) => Note("init failed " + error);

    public void OnAdLoaded(string adUnitId) => Note("loaded " + adUnitId);

    public void OnAdFailedToLoad(string adUnitId, AdsLoadError error, string message) => Note("load failed " + error);

    public void OnAdShowStart(string adUnitId) => Note("start " + adUnitId);

    public void OnAdShowClick(string adUnitId) => Note("click " + adUnitId);

    public void OnAdShowFailure(string adUnitId, AdsShowError error, string message) => Note("show failed " + error);

    public void OnAdShowComplete(string adUnitId, AdsShowCompletionState showCompletionState) =>
        Note("complete " + showCompletionState.ToString().ToLower(CultureInfo.InvariantCulture));
}
