using App.Magics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.Avatars.Cartridges;

/// <summary>Which cartridges the primary magic draws on now: the worn gauntlet's while they exist, else the default ones.</summary>
public interface IHandCartridgesManagerProvider
{
    IMagicCartridgeManager CurrentHandCartridgesManager { get; }
}

/// <summary>
/// The cartridges of one gauntlet model and their count, the magic system's cartridge store. With R of M left, the
/// first M − R cartridges are the spent ones and the last R the full ones; a shot spends the lowest full one.
/// </summary>
public sealed class HandCartridgesManager : Behaviour, IMagicCartridgeManager
{
    public const string ReloadHapticPattern = "reload";

    private readonly Lock _updateCartridgeStatusLock = new();
    private readonly ReactiveProperty<int> _remainCartridgeCount = new(0);
    private EjectMagicCartridgePool? _ejectMagicCartridgePool;

    public MagicCartridge?[] Cartridges { get; set; } = [];

    /// <summary>The empty shell thrown out; none throws nothing.</summary>
    public GameObjectTemplate? EjectCartridgeTemplate { get; set; }

    public float MinContentFluidLevel { get; set; }

    public float MaxContentFluidLevel { get; set; } = 1f;

    public GauntletSoundManager? GauntletSoundManager { get; set; }

    /// <summary>Whether shells are thrown out and the fluid drains visibly.</summary>
    public bool UseCartridge { get; set; } = true;

    public ReadOnlyReactiveProperty<int> RemainCartridgeCount => _remainCartridgeCount;

    public int MaxCartridgeCount { get; private set; }

    /// <summary>The shells thrown out, made by <see cref="Initialize"/>; none without a shell template.</summary>
    public EjectMagicCartridgePool? EjectMagicCartridgePool => _ejectMagicCartridgePool;

    public void Initialize()
    {
        _ejectMagicCartridgePool?.Dispose();
        _ejectMagicCartridgePool = EjectCartridgeTemplate is { } template ? new EjectMagicCartridgePool(template) : null;
        MaxCartridgeCount = Cartridges.Length;
        _remainCartridgeCount.Value = MaxCartridgeCount;
        foreach (var cartridge in Cartridges)
        {
            cartridge?.Initialize(_ejectMagicCartridgePool, MinContentFluidLevel, MaxContentFluidLevel);
            cartridge?.ToggleUseCartridgeTo(UseCartridge);
        }

        ForceResetCartridgesByRemainCount();
    }

    public void ForceResetCartridgesByRemainCount()
    {
        lock (_updateCartridgeStatusLock)
        {
            var spent = MaxCartridgeCount - _remainCartridgeCount.Value;
            for (var i = 0; i < Cartridges.Length; i++)
            {
                if (i < spent)
                {
                    Cartridges[i]?.DisableOnly();
                }
                else
                {
                    Cartridges[i]?.EnableOnly();
                }
            }
        }
    }

    public void FillUpCartridge()
    {
        _remainCartridgeCount.Value = MaxCartridgeCount;
        ForceResetCartridgesByRemainCount();
    }

    public void Activate() => FillUpCartridge();

    /// <summary>Shows every cartridge spent, without throwing anything out; the count stays.</summary>
    public void DeActivate()
    {
        lock (_updateCartridgeStatusLock)
        {
            foreach (var cartridge in Cartridges)
            {
                cartridge?.DisableOnly();
            }
        }
    }

    public bool CanConsumeCartridge(int count)
    {
        if (_remainCartridgeCount.Value - count >= 0)
        {
            return true;
        }

        GauntletSoundManager?.PlayNotEnoughMpSound();
        return false;
    }

    public void ConsumeCartridge(int count)
    {
        int from;
        int to;
        lock (_updateCartridgeStatusLock)
        {
            if (count <= 0 || _remainCartridgeCount.Value < count)
            {
                return;
            }

            from = MaxCartridgeCount - _remainCartridgeCount.Value;
            _remainCartridgeCount.Value -= count;
            to = MaxCartridgeCount - _remainCartridgeCount.Value;
        }

        for (var i = from; i < to && i < Cartridges.Length; i++)
        {
            Cartridges[i]?.Consume();
        }
    }

    /// <summary>
    /// Throws out the cartridges still full, regenerates all of them and, once every one is back, reports the count full.
    /// Until then the count keeps its old value. Not cancellable.
    /// </summary>
    public async ValueTask Reload()
    {
        foreach (var cartridge in Cartridges)
        {
            if (cartridge is { IsConsumed: false })
            {
                cartridge.Eject();
            }
        }

        var regenerations = new List<ValueTask>(Cartridges.Length);
        foreach (var cartridge in Cartridges)
        {
            if (cartridge is not null)
            {
                cartridge.ToggleUseCartridgeTo(UseCartridge);
                regenerations.Add(cartridge.WaitReGenerate());
            }
        }

        PlayReloadSoundEffects();
        Engine.HapticVest.Play(ReloadHapticPattern);
        await Frame.WhenAll(regenerations);
        _remainCartridgeCount.Value = MaxCartridgeCount;
    }

    public void PlayReloadSoundEffects() => GauntletSoundManager?.PlayReloadSound();

    protected override void OnDestroy()
    {
        _ejectMagicCartridgePool?.Dispose();
        _remainCartridgeCount.Dispose();
        base.OnDestroy();
    }
}

/// <summary>Hands out the cartridges of the gauntlet worn now, or the avatar's default ones.</summary>
public sealed class HandCartridgesManagerProvider : Behaviour, IHandCartridgesManagerProvider
{
    private HandCartridgesManager? _currentHandCartridgesManager;

    public HandCartridgesManager? DefaultHandCartridgesManager { get; set; }

    public HandCartridgesManager CurrentHandCartridgesManager
        => _currentHandCartridgesManager.IsAlive()
            ? _currentHandCartridgesManager
            : DefaultHandCartridgesManager ?? throw new InvalidOperationException($"{nameof(HandCartridgesManagerProvider)} on '{GameObject.Name}' has no default cartridges.");

    IMagicCartridgeManager IHandCartridgesManagerProvider.CurrentHandCartridgesManager => CurrentHandCartridgesManager;

    public void UpdateCartridgesManager(HandCartridgesManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        DeactivateLastCartridgesManager();
        _currentHandCartridgesManager = manager;
        manager.Initialize();
    }

    public void DeactivateLastCartridgesManager()
    {
        if (_currentHandCartridgesManager is { IsDestroyed: false } current)
        {
            current.DeActivate();
        }
        else
        {
            DefaultHandCartridgesManager?.DeActivate();
        }
    }
}
