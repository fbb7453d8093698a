/*
 * Switches a cartridge between full and spent, at once or animated. Initialize must come first, as
 * it records the resting place and fluid levels the rest works from. Consume throws a shell from
 * the pool and drains the fluid over some frames, while WaitReGenerate refills it and slides it
 * home; EnableOnly and DisableOnly set the end states directly. They share one token source,
 * replaced through RestartCts, so a new change stops the animation under way.
 */
using System.Numerics;
using App.Players.Avatars;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

/// <summary>
/// One cartridge on a gauntlet: a glowing fluid that drains when it is spent, with an empty shell thrown out, and
/// slides back in full when it regenerates.
/// </summary>
public sealed class MagicCartridge : Behaviour
{
    public const float DrainSecond = 0.2f;
    public const float RegenerateSecond = 0.35f;

    private EjectMagicCartridgePool? _pool;
    private Vector3 _startLocalPosition;
    private float _minLevel;
    private float _maxLevel = 1f;
    /// <summary>
    /// When false, Consume still marks the cartridge spent but throws no shell, plays no sound and
    /// drains nothing.
    /// </summary>
    private bool _isUseCartridge = true;
    private CancellationTokenSource _cts = new();

    /// <summary>The fluid inside: its local height scale is the fill level.</summary>
    public Transform? Fluid { get; set; }

    /// <summary>Where a spent cartridge waits, from its starting place (local to its parent).</summary>
    public Vector3 EjectedLocalOffset { get; set; } = new(0f, 0.025f, 0f);

    /// <summary>Which way a shell leaves, in the cartridge's own axes, metres per second.</summary>
    public Vector3 EjectVelocity { get; set; } = new(0f, 1.6f, 0.4f);

    public GauntletSoundManager? GauntletSoundManager { get; set; }

    public bool IsConsumed { get; private set; }

    public bool IsUseCartridge => _isUseCartridge;

    public float FluidLevel => Fluid is { } fluid ? fluid.LocalScale.Y : _maxLevel;

    public void Initialize(EjectMagicCartridgePool? ejectMagicCartridgePool, float minContentFluidLevel, float maxContentFluidLevel)
    {
        _pool = ejectMagicCartridgePool;
        // The current place becomes home, so calling this while the cartridge is displaced would
        // shift every later slide.
        _startLocalPosition = Transform.LocalPosition;
        _minLevel = minContentFluidLevel;
        _maxLevel = maxContentFluidLevel;
    }

    public void EnableOnly()
    {
        RestartCts();
        IsConsumed = false;
        Transform.LocalPosition = _startLocalPosition;
        SetFluid(_maxLevel);
        GameObject.SetActive(true);
    }

    public void DisableOnly()
    {
        // Cancelled first, so a drain or slide waiting for its next frame cannot overwrite the
        // state set here.
        RestartCts();
        IsConsumed = true;
        GameObject.SetActive(false);
        Transform.LocalPosition = _startLocalPosition + EjectedLocalOffset;
        SetFluid(_minLevel);
    }

    public void Eject()
    {
        if (!_isUseCartridge)
        {
            return;
        }

        // The velocity is turned from the cartridge's axes to world axes. Without a pool no shell
        // flies, but the sound still plays.
        _pool?.Throw(Transform.Position, Transform.Rotation, Transform.TransformDirection(EjectVelocity), new Vector3(6f, 0f, 3f));
        GauntletSoundManager?.PlayEjectCartridgeSound();
    }

    public void Consume()
    {
        if (IsConsumed)
        {
            return;
        }

        IsConsumed = true;
        var token = RestartCts();
        Eject();
        if (_isUseCartridge)
        {
            // Starts from the level now shown, so a partly filled cartridge does not jump to full
            // first.
            FadeFluid(FluidLevel, _minLevel, DrainSecond, token).Forget();
        }
    }

    /// <summary>Shows the cartridge full again and slides it back into place.</summary>
    public async ValueTask WaitReGenerate()
    {
        var token = RestartCts();
        GameObject.SetActive(true);
        IsConsumed = false;
        SetFluid(_maxLevel);
        var from = _startLocalPosition + EjectedLocalOffset;
        var elapsed = 0f;
        while (elapsed < RegenerateSecond)
        {
            // At 0.175 of 0.35 seconds the cartridge is halfway, with half the offset left.
            Transform.LocalPosition = Vector3.Lerp(from, _startLocalPosition, elapsed / RegenerateSecond);
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Time.DeltaTime;
        }

        // The loop's last step falls short of the end, so the exact place is set here.
        Transform.LocalPosition = _startLocalPosition;
    }

    public void ToggleUseCartridgeTo(bool isUse)
    {
        _isUseCartridge = isUse;
        if (isUse)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        _cts.Cancel();
        _cts.Dispose();
        base.OnDestroy();
    }

    private CancellationToken RestartCts()
    {
        _cts.Cancel();
        _cts.Dispose();
        // Linked to the object's destruction, which therefore also ends a running animation.
        _cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _cts.Token;
    }

    private void SetFluid(float level)
    {
        if (Fluid is { IsDestroyed: false } fluid)
        {
            fluid.LocalScale = fluid.LocalScale with { Y = level };
        }
    }

    private async ValueTask FadeFluid(float from, float to, float duration, CancellationToken token)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Time.DeltaTime;
            // The clamp makes an overshooting last frame land exactly on the target: 0.21 of 0.2
            // seconds counts as 1.
            SetFluid(float.Lerp(from, to, Math.Clamp(elapsed / duration, 0f, 1f)));
        }
    }
}
