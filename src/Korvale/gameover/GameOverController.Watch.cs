using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.UI;

namespace Korvale.GameOver;

public sealed partial class GameOverController
{
    internal Button WatchButton = null!;

    /// <summary>Shows the watch button, in the score board's colour, when the platform has a viewer
    /// and a run has been recorded to its end.</summary>
    private void OfferWatch()
    {
        bool offered = world.Services.Find<IRunViewer>() != null && world.Services.Find<RunRecorder>()?.Last != null;
        WatchButton.sceneObject.SetActive(offered);
        if (offered && WatchButton.sceneObject.GetComponent<Image>() is { } face && CanvasController.instance is { } cc)
        {
            face.color = cc.scoreBoardImg.color;
        }
    }

    /// <summary>Hands the run just finished to the platform's viewer.</summary>
    public void WatchRun()
    {
        var run = world.Services.Find<RunRecorder>()?.Last;
        var viewer = world.Services.Find<IRunViewer>();
        if (run == null || viewer == null)
        {
            return;
        }
        viewer.Watch(run);
    }
}
