/*
 * Runs three tutorial areas that teach guarding, parrying and blinking, one slide at a time.
 * WaitNextAction looks at CurrentProgress, waits for OK or for a numbered player step, and then
 * slides on; the closing case calls Finish and returns without sliding. A result of true means
 * that the token was cancelled. The guard and parry areas share a base class whose loop makes an
 * enemy cast, started just before a step that needs incoming magic and stopped as soon as that
 * step ends.
 */
using App.Players.BattleSystems;
using App.Enemies.Magics;
using App.Scenes.TutorialInDungeon.Effector;
using App.Stages;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using Platform.Video;
using R3;

namespace App.Scenes.TutorialInDungeon.GameManagers.Two;

/// <summary>The emit loop of an area whose enemy casts at the player on cue: first 3 s after the start, then every 6 s.</summary>
public abstract class TutorialAreaWithCaster : BaseTutorialInDungeonAreaSequenceManager
{
    public const float EmitWaitSeconds = 3f;

    /// <summary>
    /// Null until the first start. Each start replaces it, and OnDestroy cancels, disposes and
    /// clears it.
    /// </summary>
    private CancellationTokenSource? _enemyMagicEmitLoopCts;

    public EnemyForceMagicEmitter? EnemyForceMagicEmitter { get; set; }

    public CharacterFaderHelper? CharacterFaderHelper { get; set; }

    /// <summary>How many times the enemy was made to cast.</summary>
    public int EmitCount { get; private set; }

    public void StartEnemyMagicEmitLoop()
    {
        // A second start replaces the running loop instead of adding another beside it. The new
        // source is linked to DestroyCancellationToken, so the loop also ends with this object.
        _enemyMagicEmitLoopCts?.Cancel();
        _enemyMagicEmitLoopCts?.Dispose();
        _enemyMagicEmitLoopCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        EmitLoop(_enemyMagicEmitLoopCts.Token).Forget();
    }

    /// <summary>
    /// Only cancels: the source stays in the field until the next start or OnDestroy disposes it,
    /// so stopping twice, or before any start, changes nothing.
    /// </summary>
    public void StopEnemyMagicEmitLoop() => _enemyMagicEmitLoopCts?.Cancel();

    protected void FadeCharacterOut()
    {
        if (CharacterFaderHelper is { } fader)
        {
            // The colliders go off at once, while the fade is started and left to run without
            // being awaited.
            fader.SetEnableToTargetColliders(false);
            fader.SetCharacterAlphaTo(0f, 2f).Forget();
        }
    }

    protected override void OnDestroy()
    {
        _enemyMagicEmitLoopCts?.Cancel();
        _enemyMagicEmitLoopCts?.Dispose();
        _enemyMagicEmitLoopCts = null;
        base.OnDestroy();
    }

    private async ValueTask EmitLoop(CancellationToken ct)
    {
        while (true)
        {
            // A cancelled delay comes back as true instead of an exception, so the loop that
            // nobody awaits ends with a plain return.
            if (await Frame.Delay(EmitWaitSeconds, false, FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }

            // Counted even when no emitter is set.
            EmitCount++;
            EnemyForceMagicEmitter?.ForceEmit();
            // This wait and the one at the top of the next round make the 6 s gap: casts come 3, 9
            // and 15 s after the start.
            if (await Frame.Delay(EmitWaitSeconds, false, FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}

/// <summary>Guarding against an enemy's magic, then overheating the shield, then the heal area.</summary>
public sealed class TutorialTwoAreaOneSequenceManager : TutorialAreaWithCaster
{
    public SlideShow? SlideShow { get; set; }

    public GameObject? HealArea { get; set; }

    public PlayerIsInAreaDetector? HealAreaIsInArea { get; set; }

    public GameObject? HealAreaBlocker { get; set; }

    /// <summary>Everything but the shield is held back until a later area frees it.</summary>
    protected override void OnInitialized()
    {
        base.OnInitialized();
        // The manager must be set by the time the base call returns; the null-forgiving mark
        // checks nothing, and a null would throw here.
        PlayerTutorialManager!.Player.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.AllRestrictData());
    }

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
            case 3:
                StartEnemyMagicEmitLoop();
                // Progress 1 waits for a guard (step 8) and progress 3 for an overheated shield
                // (step 9). Both need the enemy's magic coming in, hence the shared loop around
                // the wait.
                var cancelled = await WaitStep(CurrentProgress == 1 ? 8 : 9, ct);
                StopEnemyMagicEmitLoop();
                if (cancelled)
                {
                    return true;
                }

                break;
            case 6:
                // The way is opened and the area shown before the wait, which ends at the first
                // report that the player is inside. Without a detector there is nothing to wait
                // for, and the slides move on at once.
                HealAreaBlocker?.SetActive(false);
                HealArea?.SetActive(true);
                FadeCharacterOut();
                if (HealAreaIsInArea is { } heal && (await heal.IsInPlayer.Where(static inside => inside).FirstAsync(ct).SuppressCancellationThrow()).IsCanceled)
                {
                    return true;
                }

                break;
            case 7:
                await WaitOkButtonDown(ct);
                Finish(slides);
                return ct.IsCancellationRequested;
            // Progress 2, 4 and 5 come here: slides that need only OK.
            default:
                await WaitOkButtonDown(ct);
                break;
        }

        if (slides is not null)
        {
            await slides.SlideToNext();
        }

        return ct.IsCancellationRequested;
    }
}

/// <summary>Parrying an enemy's magic; the slides stop the way on while they run.</summary>
public sealed class TutorialTwoAreaTwoSequenceManager : TutorialAreaWithCaster
{
    public const float FadeDelaySeconds = 1f;

    public SlideShow? SlideShow { get; set; }

    public GameObject? SlideShowStopCollider { get; set; }

    protected override async ValueTask<bool> WaitNextAction(CancellationToken ct)
    {
        var slides = SlideShow;
        switch (CurrentProgress)
        {
            case 0:
                SlideShowStopCollider?.SetActive(true);
                slides?.Show().Forget();
                await WaitOkButtonDown(ct);
                break;
            case 1:
                StartEnemyMagicEmitLoop();
                var cancelled = await WaitStep(11, ct);
                StopEnemyMagicEmitLoop();
                if (cancelled)
                {
                    return true;
                }

                break;
            default:
                await WaitOkButtonDown(ct);
                Finish(slides);
                // The way stays blocked through this delay and opens only after the fade has been
                // started. A cancel during the delay returns before both.
                if (await Frame.Delay(FadeDelaySeconds, false, FramePhase.Update, ct).SuppressCancellationThrow())
                {
                    return true;
                }

                FadeCharacterOut();
                SlideShowStopCollider?.SetActive(false);
                return ct.IsCancellationRequested;
        }

        if (slides is not null)
        {
            await slides.SlideToNext();
        }

        return ct.IsCancellationRequested;
    }
}

/// <summary>Blinking, with its demonstration clip.</summary>
public sealed class TutorialTwoAreaThreeSequenceManager : BaseTutorialInDungeonAreaSequenceManager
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
                if (await WaitStep(12, ct))
                {
                    return true;
                }

                break;
            case 3:
                // The clip runs on a slide of its own, after the player has already blinked in
                // progress 1, and lasts until OK. The token is read only after StopClip.
                PlayClip(VideoPlayer);
                await WaitOkButtonDown(ct);
                StopClip(VideoPlayer);
                break;
            case 4:
                await WaitOkButtonDown(ct);
                Finish(slides);
                return ct.IsCancellationRequested;
            default:
                await WaitOkButtonDown(ct);
                break;
        }

        if (slides is not null)
        {
            await slides.SlideToNext();
        }

        return ct.IsCancellationRequested;
    }

    internal static void PlayClip(VideoPlayer? player)
    {
        if (player is not null)
        {
            player.GameObject.SetActive(true);
            player.Play();
        }
    }

    /// <summary>
    /// Called after a wait, in which the player object may have been destroyed; the pattern turns
    /// away both null and a destroyed player.
    /// </summary>
    internal static void StopClip(VideoPlayer? player)
    {
        if (player is { IsDestroyed: false })
        {
            player.GameObject.SetActive(false);
            player.Stop();
        }
    }
}
