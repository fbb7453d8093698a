using App.Players.Avatars.Cartridges;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics;

/// <summary>The magazine that never runs out (enemies, set pieces); one shared instance serves them all.</summary>
public sealed class InfinityMagicEmitterMagazine : IMagicEmitterMagazine
{
    public static InfinityMagicEmitterMagazine Default { get; } = new();

    public bool CanConsumeBullet(int consumeCount) => true;

    public void ConsumeBullet(int consumeCount)
    {
    }

    public void UpdateIsFreeModeStatus(bool value)
    {
    }

    public void FillUpBullet()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// The primary magic's magazine: the cartridges on the player's gauntlet, asked of the hand cartridges manager in use
/// at each call, so a changed manager counts at once.
/// </summary>
public sealed class CartridgeMagicEmitterMagazine : IMagicEmitterMagazine
{
    private readonly IHandCartridgesManagerProvider _handCartridgesManagerProvider;
    private bool _isFreeMode;

    public CartridgeMagicEmitterMagazine(IHandCartridgesManagerProvider handCartridgesManagerProvider)
    {
        ArgumentNullException.ThrowIfNull(handCartridgesManagerProvider);
        _handCartridgesManagerProvider = handCartridgesManagerProvider;
    }

    public bool IsFreeMode => _isFreeMode;

    /// <summary>True in free mode; else whether enough cartridges remain (the gauntlet sounds its refusal when not).</summary>
    public bool CanConsumeBullet(int consumeCount) => _isFreeMode || _handCartridgesManagerProvider.CurrentHandCartridgesManager.CanConsumeCartridge(consumeCount);

    public void ConsumeBullet(int consumeCount)
    {
        if (!_isFreeMode)
        {
            _handCartridgesManagerProvider.CurrentHandCartridgesManager.ConsumeCartridge(consumeCount);
        }
    }

    public void UpdateIsFreeModeStatus(bool value) => _isFreeMode = value;

    /// <summary>Refills the cartridges, in free mode too.</summary>
    public void FillUpBullet() => _handCartridgesManagerProvider.CurrentHandCartridgesManager.FillUpCartridge();

    /// <summary>The cartridges outlive the emitters that draw on them.</summary>
    public void Dispose()
    {
    }
}

/// <summary>
/// A skill magic's own magazine: full at start, one bullet back every authored interval while it is short. The count
/// never goes below zero, also when more is taken than remains.
/// </summary>
public sealed class SkillMagicEmitterMagazine : IMagicEmitterMagazine
{
    private readonly ReactiveProperty<int> _remainBulletCount;
    private readonly ReactiveProperty<float> _recoveryBulletTimer = new(0f);
    private readonly CancellationTokenSource _recoveryBulletLoopCts = new();
    private readonly Lock _updateMagazineLock = new();
    private bool _isFreeMode;

    public SkillMagicEmitterMagazine(SkillMagicProperty skillMagicProperty)
    {
        SkillMagicProperty = skillMagicProperty;
        _remainBulletCount = new ReactiveProperty<int>(skillMagicProperty.MaxBulletCount);
        RecoveryLoop(_recoveryBulletLoopCts.Token).Forget();
    }

    public SkillMagicProperty SkillMagicProperty { get; }

    public ReadOnlyReactiveProperty<int> RemainBulletCount => _remainBulletCount;

    /// <summary>Seconds until the next bullet comes back.</summary>
    public ReadOnlyReactiveProperty<float> RecoveryBulletTimer => _recoveryBulletTimer;

    public bool CanConsumeBullet(int consumeCount)
    {
        if (_isFreeMode)
        {
            return true;
        }

        lock (_updateMagazineLock)
        {
            return _remainBulletCount.Value - consumeCount >= 0;
        }
    }

    public void ConsumeBullet(int consumeCount)
    {
        if (_isFreeMode)
        {
            return;
        }

        lock (_updateMagazineLock)
        {
            _remainBulletCount.Value = Math.Max(0, _remainBulletCount.Value - consumeCount);
        }
    }

    /// <summary>One bullet more, unless the magazine is full.</summary>
    public void IncrementBullet()
    {
        lock (_updateMagazineLock)
        {
            if (_remainBulletCount.Value + 1 <= SkillMagicProperty.MaxBulletCount)
            {
                _remainBulletCount.Value++;
            }
        }
    }

    /// <summary>Full at once; a countdown under way still ends (with an increment that changes nothing).</summary>
    public void FillUpBullet()
    {
        lock (_updateMagazineLock)
        {
            _remainBulletCount.Value = SkillMagicProperty.MaxBulletCount;
        }
    }

    public void UpdateIsFreeModeStatus(bool value) => _isFreeMode = value;

    public void Dispose()
    {
        _recoveryBulletLoopCts.Cancel();
        _recoveryBulletLoopCts.Dispose();
        _remainBulletCount.Dispose();
        _recoveryBulletTimer.Dispose();
    }

    private async ValueTask RecoveryLoop(CancellationToken cancellationToken)
    {
        var time = EngineContext.Current.Time;
        var max = SkillMagicProperty.MaxBulletCount;
        while (true)
        {
            var (isCanceled, _) = await _remainBulletCount.Where(max, static (count, max) => count < max).FirstAsync(cancellationToken).SuppressCancellationThrow();
            if (isCanceled)
            {
                return;
            }

            _recoveryBulletTimer.Value = SkillMagicProperty.RecoveryBulletIntervalSecond;
            while (true)
            {
                if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
                {
                    return;
                }

                _recoveryBulletTimer.Value -= time.DeltaTime;
                if (_recoveryBulletTimer.Value <= 0f)
                {
                    IncrementBullet();
                    break;
                }
            }
        }
    }
}
