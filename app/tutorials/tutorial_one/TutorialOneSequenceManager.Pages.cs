/*
 * Decides what ends each page: OK presses, tutorial steps or a chain of both, chosen by
 * _currentProgress. StartTutorialSequence calls WaitNextAction once per page and raises the
 * progress only on false, so true ends the script. Steps report cancellation by exception and the
 * OK wait by a bool; Suppress and Ok convert between the two, so InOrder can chain both. Other
 * exceptions pass through to the caller.
 */
using Platform.Video;

namespace App.Scenes.TutorialOne.GameManagers;

public sealed partial class TutorialOneSequenceManager
{
    /// <summary>Runs page <see cref="CurrentProgress"/>; true when it was cancelled.</summary>
    public async ValueTask<bool> WaitNextAction(CancellationToken ct)
    {
        switch (_currentProgress)
        {
            case 0:
                return await Suppress(Step(0, ct)) || await WaitOkButtonDown(ct);
            case 2:
                {
                    var mayMove = Step(19, ct);
                    return await InOrder(() => mayMove, () => Step(18, ct));
                }

            case 5:
                return await Suppress(Step(12, ct));
            case 8:
                {
                    // Steps 1 and 15 both start here, so 15 is already under way while 1 and then
                    // 2 are awaited; step 2 starts only once 1 has ended.
                    var primary = Step(1, ct);
                    var hit = Step(15, ct).AsTask();
                    return await InOrder(() => primary, () => Step(2, ct), () => new ValueTask(hit));
                }

            case 11:
                return await Suppress(Step(6, ct));
            case 13 or 16:
                {
                    // Step 20 sits inside its lambda, so it is not asked for until OK has been
                    // pressed.
                    var ok = Ok(ct).AsTask();
                    return await InOrder(() => new ValueTask(ok), () => Step(20, ct));
                }

            case 14:
                {
                    var skill = Step(3, ct);
                    return await InOrder(() => skill, () => Step(15, ct));
                }

            case 17:
                return await InOrder(() => Step(5, ct), () => Step(24, ct), () => Step(15, ct));
            case 21:
                {
                    var first = Step(16, ct);
                    // Started beside step 16 but awaited after it, so it may finish first; 15 and
                    // 7 start only in their turn.
                    var off = Step(25, ct);
                    return await InOrder(() => first, () => off, () => Step(15, ct), () => Step(7, ct));
                }

            case 24:
                {
                    // Step 21 is asked for twice: now, and afresh once 22 has ended.
                    var refill = Step(21, ct);
                    return await InOrder(() => refill, () => Step(17, ct), () => Step(22, ct), () => Step(21, ct));
                }

            case 28:
                // The clip runs through two separate OK presses and on past the page's end, until
                // page 29 stops it.
                Play(GuardVideoPlayer);
                return await WaitOkButtonDown(ct) || await WaitOkButtonDown(ct);
            case 29:
                Stop(GuardVideoPlayer);
                return await WaitOkButtonDown(ct);
            case 30:
                Play(ParryVideoPlayer);
                return await WaitOkButtonDown(ct) || await WaitOkButtonDown(ct);
            case 31:
                Stop(ParryVideoPlayer);
                return await WaitOkButtonDown(ct);
            default:
                return await WaitOkButtonDown(ct);
        }
    }

    private ValueTask Step(int step, CancellationToken ct) => _playerTutorialManager!.GetProgressTask(step, ct);

    private async ValueTask Ok(CancellationToken ct)
    {
        if (await WaitOkButtonDown(ct))
        {
            throw new OperationCanceledException(ct);
        }
    }

    // One after the other, stopping at the first that is cancelled (true then).
    private static async ValueTask<bool> InOrder(params Func<ValueTask>[] items)
    {
        // Calling item() starts a step written inside its lambda; one started earlier is merely
        // awaited.
        foreach (var item in items)
        {
            if (await Suppress(item()))
            {
                return true;
            }
        }

        return false;
    }

    private static async ValueTask<bool> Suppress(ValueTask task)
    {
        try
        {
            await task;
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    private static void Play(VideoPlayer? player)
    {
        if (player is null)
        {
            return;
        }

        player.GameObject.SetActive(true);
        player.Play();
    }

    private static void Stop(VideoPlayer? player)
    {
        if (player is null)
        {
            return;
        }

        player.GameObject.SetActive(false);
        player.Stop();
    }
}
