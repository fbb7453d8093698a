/*
 * Plays the dash's particle effects and keeps their root from turning with the head.
 * PlayBlinkEffectBy turns the root along the dash and stores its yaw in CurrentAngle; the loop
 * that Activate starts writes that yaw back to the root every frame until Deactivate or
 * destruction cancels it. The two meet only in CurrentAngle and the root, so an effect played
 * without Activate starts along the dash but is not held there.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Tasks;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The blink's flash and streak: the streak is turned along the dash and held there in world yaw while the head turns.
/// </summary>
public sealed class BlinkCameraFilter : KiruneCameraOverlayFilter
{
    private CancellationTokenSource? _particleRotationLockLoopCts;
    private bool _isInitialized;

    /// <summary>Played for a dash that just avoided an attack.</summary>
    public ParticleSystem? JustBlinkEffect { get; set; }

    public ParticleSystem? BlinkEffect { get; set; }

    /// <summary>Carries both effects.</summary>
    public Transform? RootTransform { get; set; }

    /// <summary>The world yaw the streak is held at, in degrees.</summary>
    public float CurrentAngle { get; private set; }

    public bool IsRotationLockRunning => _isInitialized;

    public void Activate()
    {
        // A second call keeps the running loop, so there is one loop at a time and one source to
        // cancel.
        if (_isInitialized)
        {
            return;
        }

        _particleRotationLockLoopCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        ParticleRotationLockLoop(_particleRotationLockLoopCts.Token).Forget();
        _isInitialized = true;
    }

    public void Deactivate()
    {
        BlinkEffect?.GameObject.SetActive(false);
        _particleRotationLockLoopCts?.Cancel();
        _particleRotationLockLoopCts?.Dispose();
        _particleRotationLockLoopCts = null;
        _isInitialized = false;
    }

    public void PlayBlinkEffectBy(bool isJustBlink, Vector3 toMoveDirection)
    {
        var root = RootTransform ?? throw new InvalidOperationException($"{nameof(BlinkCameraFilter)} on '{GameObject.Name}' has no effect root.");
        var flat = toMoveDirection with { Y = 0f };
        // Normalising a zero vector gives NaN, so a dash shorter than 0.0001 horizontally (1e-8
        // squared), such as a purely vertical one, leaves the root turned as it is and takes its
        // present yaw.
        if (flat.LengthSquared() > 1e-8f)
        {
            root.LookAt(root.Position + Vector3.Normalize(flat));
        }

        CurrentAngle = root.EulerAngles.Y;
        var effect = isJustBlink ? JustBlinkEffect : BlinkEffect;
        if (effect is not null)
        {
            effect.GameObject.SetActive(true);
            effect.Play();
        }
    }

    protected override void OnDestroy()
    {
        _particleRotationLockLoopCts?.Cancel();
        _particleRotationLockLoopCts?.Dispose();
        base.OnDestroy();
    }

    private async ValueTask ParticleRotationLockLoop(CancellationToken cancellationToken)
    {
        // The suppressed wait returns true once cancelled, which ends the loop without an
        // exception.
        while (!await Frame.Next(FramePhase.PreLateUpdate, cancellationToken).SuppressCancellationThrow())
        {
            if (RootTransform is { IsDestroyed: false } root)
            {
                root.Rotation = MathUtil.FromEulerDegrees(0f, CurrentAngle, 0f);
            }
        }
    }
}
