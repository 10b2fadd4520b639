/*
 * While its label is shown, this rereads the stored best score each frame and rewrites the text
 * only when the number has changed.
 */
using Korvale.Engine;
using Korvale.Scoring;

namespace Korvale.Scenes;

/// <summary>Shows the stored best score on the menu's score board.</summary>
public sealed class BestScoreLabel : Component
{
    public TextLabel Label { get; set; } = null!;

    /// <summary>
    /// Differs from the default of 0, so the first visible frame writes the text even with no
    /// stored score.
    /// </summary>
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (!Label.IsShown)
        {
            return;
        }
        int best = this.Prefs().GetInt(PreferenceKeys.highscore, 0);
        if (best != _shown)
        {
            _shown = best;
            Label.text = "BEST " + ScoreText.Of(best);
        }
    }
}
