using App.Utilities.Extensions.Chronos;
using Platform.Clocks;
using Platform.Engine;
using R3;

namespace App.Players.Avatars;

/// <summary>The avatar's own clock: switched on once its parent clock is known. Its time scale is the player's.</summary>
public sealed class PlayerSlowMotionController : Behaviour
{
    private IDisposable? _initialized;

    public LocalClock? PlayerChronosClock { get; set; }

    public LocalClockInitializer? ClockInitializer { get; set; }

    /// <summary>The player's time scale now: 1 without a clock.</summary>
    public float TimeScale => PlayerChronosClock is { IsDestroyed: false } clock ? clock.TimeScale : 1f;

    protected override void Start()
    {
        if (ClockInitializer is not { } initializer)
        {
            return;
        }

        initializer.Initialize();
        _initialized = initializer.OnInitializedAsync.Subscribe(this, static (_, self) =>
        {
            if (self.PlayerChronosClock is { } clock)
            {
                clock.Enabled = true;
            }
        });
    }

    protected override void OnDestroy()
    {
        _initialized?.Dispose();
        base.OnDestroy();
    }
}
