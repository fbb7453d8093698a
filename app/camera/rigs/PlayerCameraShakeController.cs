namespace App.Players.Cameras;

/// <summary>
/// Gameplay's camera shakes (quakes), one at a time: a new request restarts the shake at full trauma with its own
/// rate. A rate that is not a number, or not above 0, shakes nothing; one without bound is held at
/// <see cref="MaxShakeRate"/>.
/// </summary>
public sealed class PlayerCameraShakeController
{
    /// <summary>The distance over which a quake's impact is its shake rate, metres.</summary>
    public const float QuakeDistanceScale = 1.965f;

    /// <summary>A quake nearer than this shakes as if it were this near: the body is not a point.</summary>
    public const float MinimumQuakeDistance = 0.5f;

    /// <summary>The strongest shake: a unit impact at the nearest quake distance.</summary>
    public const float MaxShakeRate = QuakeDistanceScale / MinimumQuakeDistance;

    private readonly IMainCameraRig _mainCameraRig;
    private readonly Lock _shakeRequestLock = new();
    private CancellationTokenSource? _shakeCts;

    public PlayerCameraShakeController(IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _mainCameraRig = mainCameraRig;
    }

    /// <summary>The rate of a quake of <paramref name="impact"/> at <paramref name="distance"/> metres: impact ÷ (distance ÷ 1.965).</summary>
    public static float ShakeRateBy(float impact, float distance)
        => impact / (MathF.Max(distance, MinimumQuakeDistance) / QuakeDistanceScale);

    public void RequestShake(float shakeRate, float recoverySpeed)
    {
        if (float.IsNaN(shakeRate) || !(shakeRate > 0f) || !float.IsFinite(recoverySpeed))
        {
            return;
        }

        shakeRate = MathF.Min(shakeRate, MaxShakeRate);
        lock (_shakeRequestLock)
        {
            _shakeCts?.Cancel();
            _shakeCts = new CancellationTokenSource();
            _mainCameraRig.InvokeShakeTask(shakeRate, recoverySpeed, _shakeCts.Token);
        }
    }

    public void ForceStopShake() => _shakeCts?.Cancel();
}
