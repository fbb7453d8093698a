using System.Numerics;
using App.Players;
using App.Players.Cameras;
using App.Sequences;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.Timelines;
using Platform.XR;

namespace App.Scenes.Cinema;

public sealed partial class CinemaPlayer
{
    /// <summary>
    /// Plays the cinematic to its close, restores the player's settings and signals the end. A destroyed scene
    /// restores the tracking origin and the avatar all the same, and signals nothing.
    /// </summary>
    public async ValueTask Play()
    {
        ApplyPlayCinemaSettings();
        var completed = false;
        try
        {
            using var cinema = new CancellationTokenSource();
            cinema.CancelWith(this);
            InvokeCameraRunner(cinema.Token).Forget();
            try
            {
                await WaitFinishTimeline(cinema.Token);
                completed = true;
            }
            finally
            {
                // Stops the tracking loop and any blinder fade still running, on the main thread and at once: their
                // callbacks touch the frame loop, and a trip through the thread pool signalled the end frames late.
                cinema.Cancel();
            }
        }
        finally
        {
            ResumePlayCinemaSettings();
        }

        if (completed && IsNotTestScene && !IsDestroyed)
        {
            IsSignalled = true;
            KiruneSequencePlayer.Global.NotifyPlayEnd();
        }
    }

    /// <summary>Hides the avatar, keeps the tracking origin to restore and puts it at eye level; on the desktop looking around stops.</summary>
    public void ApplyPlayCinemaSettings()
    {
        IsPlaying = true;
        _playerStateManager?.ChangeStateTo(PlayerState.Sequence);
        _avatarManager?.HideAvatar();
        if (_trackingOrigin is { } origin)
        {
            _cacheTrackingOrigin = origin.TrackingOrigin;
            origin.TrackingOrigin = TrackingOriginType.EyeLevel;
            _wasLookSuspended = origin.IsLookSuspended;
            origin.IsLookSuspended = true;
        }
    }

    /// <summary>The tracking origin back, the rig to its initial pose at the player's height, the avatar shown with its battle equipment.</summary>
    public void ResumePlayCinemaSettings()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        if (_trackingOrigin is { } origin)
        {
            origin.TrackingOrigin = _cacheTrackingOrigin;
            origin.IsLookSuspended = _wasLookSuspended;
        }

        if (_cameraRig is { } rig && rig.ContainerObject.IsAlive())
        {
            rig.ResetCameraTransformToInitial();
        }

        _settingsManager?.ApplyPlayModeAndHeightSettings();
        _avatarManager?.ShowAvatar(false);
    }

    /// <summary>Covers the box, places the player, starts tracking and after three frames opens the view.</summary>
    public async ValueTask InvokeCameraRunner(CancellationToken cancellationToken)
    {
        var blinder = CameraBlinderController;
        blinder?.SetColor(BoxColor, BoxColor);
        if (blinder is not null)
        {
            await blinder.Close();
        }

        await ResetPlayerTransformTask(cancellationToken);
        if (cancellationToken.IsCancellationRequested || CameraRunner is not { } runner || _cameraRig is not { } rig)
        {
            return;
        }

        runner.Initialize(rig);
        runner.InvokeCinemaCameraTracking(SceneCameraSet, FovOffset, IsFollowOnly, cancellationToken);
        for (var i = 0; i < OpenAfterFrames; i++)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }

        if (UseInOutBlinder && blinder is not null)
        {
            blinder.OpenWithFade(cancellationToken, OpenSecond).Forget();
        }

        PlayerGlobalBlinder.HideBy(0f, cancellationToken).Forget();
    }

    /// <summary>
    /// Places the avatar at the origin facing forward until the head's yaw reads 0 (359.99° counts as 0.01° off), and
    /// gives up after a few tries rather than hold the cinematic for ever.
    /// </summary>
    public async ValueTask ResetPlayerTransformTask(CancellationToken ct)
    {
        for (var attempt = 0; attempt < ResetPlayerAttempts; attempt++)
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }

            if (_cameraRig is not { } rig || YawOff(rig.MainCameraTransform.EulerAngles.Y) < 0.01f)
            {
                return;
            }

            _avatarManager?.SetPositionAndTransform(Vector3.Zero, Quaternion.Identity);
        }

        Engine.Console.LogWarning($"[Cinema] {GameObject.Name}: the view's heading did not settle at 0; the cinematic plays on.");
    }

    /// <summary>How far a yaw in degrees is from 0, either way round.</summary>
    public static float YawOff(float yawDegrees)
    {
        var yaw = MathUtil.Wrap360(yawDegrees);
        return MathF.Min(yaw, 360f - yaw);
    }

    /// <summary>Plays the director from its pre-warmed time to the close, then fades to black.</summary>
    public async ValueTask WaitFinishTimeline(CancellationToken cancellationToken)
    {
        if (OwnTimelineDirector is not { } director)
        {
            Engine.Console.LogError($"[Cinema] {GameObject.Name}: no timeline director is set; the story goes on.");
        }
        else
        {
            director.Play();
            if (UseInOutBlinder)
            {
                await LittleEarlyCloseBy(director, cancellationToken);
            }
            else
            {
                await WaitClose(director, cancellationToken);
            }
        }

        await PlayerGlobalBlinder.ShowBy(BlackFadeSecond, PlayerGlobalBlinderPattern.Black, cancellationToken);
    }

    /// <summary>
    /// Waits for the close: the moment the time reaches duration − <see cref="CloseSecond"/>, then fades the blinder
    /// shut over <see cref="CloseSecond"/> − 0.2 s. A timeline no longer than <see cref="CloseSecond"/> closes at once.
    /// </summary>
    public async ValueTask LittleEarlyCloseBy(PlayableDirector director, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(director);
        if (director.Duration > CloseSecond)
        {
            while (director.Time - director.Duration + CloseSecond < 0d)
            {
                await Frame.Next(FramePhase.Update, cancellationToken);
            }
        }

        var fade = MathF.Max(0f, CloseSecond - CloseFadeMarginSecond);
        if (CameraBlinderController is { } blinder)
        {
            await blinder.CloseWithFade(cancellationToken, fade);
        }
        else
        {
            await Frame.Delay(fade, cancellationToken);
        }
    }

    /// <summary>Without the blinder: waits from the first frame shown to 0.3 s before the end, or the director's stop, then cuts.</summary>
    public async ValueTask WaitClose(PlayableDirector director, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(director);
        var cancelled = false;
        while (!cancelled && director.Time <= 0d)
        {
            cancelled = await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow();
        }

        while (!cancelled && director.Time - director.Duration + CutBeforeEndSecond < 0d && director.Time != 0d)
        {
            cancelled = await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow();
        }

        if (CameraBlinderController is { } blinder)
        {
            await blinder.Close();
        }
    }
}
