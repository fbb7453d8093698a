using System.Runtime.CompilerServices;
using Platform.Tasks;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Timelines;

namespace Tolvane.Kirunes;

// Playing a sequence: the set-up before the first command, then the loop.
public sealed partial class Kirune
{
    /// <summary>
    /// Commands that run one after another without waiting on anything before the loop lets a frame pass: a jump back
    /// with no wait between its label and itself would otherwise hold the main thread for ever.
    /// </summary>
    public const int CommandsPerFrameWithoutWait = 1000;

    internal const string NullSequenceMessage = "nextSequenceがnullです。";

    /// <summary>
    /// Plays <paramref name="nextSequence"/> from command <paramref name="initialIndex"/> until no command is left; true
    /// then, false for no sequence. A command's failure or the token's cancellation ends it with that exception.
    /// </summary>
    public async ValueTask<bool> PlaySequence(KiruneSequence? nextSequence, CancellationToken cancellationToken, int initialIndex)
    {
        if (nextSequence is null)
        {
            Logger.LogError(NullSequenceMessage);
            return false;
        }

        _currentSequenceIndex = initialIndex - 1;
        _playingSequence = nextSequence;
        nextSequence.PreparationForPlay();
        IsPlaying = true;
        InitializeBlinderBy(nextSequence);
        await InitializePlayables(nextSequence, cancellationToken);
        await InvokePlaySequenceLoop(cancellationToken);
        IsPlaying = false;
        return true;
    }

    // A sequence that opens on a black or white screen covers the view before its first command, so no frame of the
    // scene shows. Only the first top-level blinder command counts; one that hides shows nothing.
    private void InitializeBlinderBy(KiruneSequence sequence)
    {
        foreach (var command in sequence.CommandList)
        {
            if (command is not IKiruneBlinderCommand blinder)
            {
                continue;
            }

            if (blinder.ShownColor is { } color && CameraFilterManager.GetCameraFilterProvider() is { } provider)
            {
                provider.CameraBlinder.ShowBy(color, 0f, CancellationToken.None).Forget();
            }

            return;
        }
    }

    // Every timeline the sequence's clips play on is warmed before the first command, so no clip stalls at its first frame.
    private static async ValueTask InitializePlayables(KiruneSequence sequence, CancellationToken cancellationToken)
    {
        List<IKiruneTimelineController>? controllers = null;
        foreach (var command in sequence.CommandList)
        {
            if (command is PlayTimelineClip { TimelineController: { } controller })
            {
                controllers ??= new List<IKiruneTimelineController>();
                if (!controllers.Contains(controller))
                {
                    controllers.Add(controller);
                }
            }
        }

        if (controllers is not null)
        {
            await Frame.WhenAll(controllers.Select(c => c.ExecutePreWarmPlayable(cancellationToken)));
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask InvokePlaySequenceLoop(CancellationToken cancellationToken)
    {
        var withoutWait = 0;
        var spinReported = false;
        var command = GetNextSequenceCommand();
        while (command is not null)
        {
            // A play that was cancelled (its host went) starts no further command, even one that would not notice.
            cancellationToken.ThrowIfCancellationRequested();
            var execution = command.Execute(this, cancellationToken, notRequireNext: false);
            if (!execution.IsCompleted)
            {
                withoutWait = 0;
            }
            else if (++withoutWait >= CommandsPerFrameWithoutWait)
            {
                if (!spinReported)
                {
                    spinReported = true;
                    Logger.LogWarning($"{withoutWait} commands ran without waiting on anything (a jump back with no wait between?); the sequence now lets a frame pass every {CommandsPerFrameWithoutWait} such commands.");
                }

                withoutWait = 0;
                await Frame.Next(FramePhase.Update, cancellationToken);
            }

            command = await execution;
        }
    }
}
