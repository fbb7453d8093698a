/*
 * Runs the ultimate ability lesson of a tutorial area, with CurrentProgress choosing what a call
 * of WaitNextAction waits for: OK on the opening slide, then step 14 with the clip playing, then
 * OK on the last slide. The first two calls end by sliding on, while the last finishes the slides
 * instead. A result of true means that the token was cancelled.
 */
using App.Scenes.TutorialInDungeon.GameManagers.Two;
using App.UI.Modals;
using App.Utilities;
using Platform.Tasks;
using Platform.Video;

namespace App.Scenes.TutorialInDungeon.GameManagers.Three;

/// <summary>The ultimate ability, with its demonstration clip; the gauge is full again afterwards.</summary>
public sealed class TutorialThreeAreaSequenceManager : BaseTutorialInDungeonAreaSequenceManager
{
    public SlideShow? SlideShow { get; set; }

    public VideoPlayer? VideoPlayer { get; set; }

    protected override async ValueTask<bool> WaitNextAction(CancellationToken ct)
    {
        var slides = SlideShow;
        switch (CurrentProgress)
        {
            case 0:
                slides?.Show().Forget();
                await WaitOkButtonDown(ct);
                break;
            case 1:
                TutorialTwoAreaThreeSequenceManager.PlayClip(VideoPlayer);
                var cancelled = await WaitStep(14, ct);
                // Stopped before the result is looked at, so a cancelled step hides the clip too.
                TutorialTwoAreaThreeSequenceManager.StopClip(VideoPlayer);
                if (cancelled)
                {
                    return true;
                }

                break;
            default:
                PlayerTutorialManager!.Player.FillUpUltimateAbilityPoint();
                await WaitOkButtonDown(ct);
                Finish(slides);
                return ct.IsCancellationRequested;
        }

        if (slides is not null)
        {
            await slides.SlideToNext();
        }

        return ct.IsCancellationRequested;
    }
}
