using App.Magics;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.Avatars.Cartridges;

/// <summary>Which hand cartridges manager the primary magic draws on now: an override while one is set, else the default one.</summary>
public interface IHandCartridgesManagerProvider
{
    IHandCartridgesManager CurrentHandCartridgesManager { get; }
}

/// <summary>The gauntlet's cartridges as the primary magic's magazine counts them.</summary>
public interface IHandCartridgesManager
{
    ReadOnlyReactiveProperty<int> RemainCartridgeCount { get; }

    int MaxCartridgeCount { get; }

    /// <summary>Whether <paramref name="count"/> more can be taken; when not, the gauntlet sounds its refusal.</summary>
    bool CanConsumeCartridge(int count);

    /// <summary>Takes <paramref name="count"/> cartridges when that many remain; otherwise nothing.</summary>
    void ConsumeCartridge(int count);

    void FillUpCartridge();

    /// <summary>Ejects what is left, refills every cartridge and completes with the count at its maximum.</summary>
    ValueTask Reload();
}

public sealed class HandCartridgesManagerProvider : IHandCartridgesManagerProvider
{
    private readonly IHandCartridgesManager _default;
    private IHandCartridgesManager? _override;

    public HandCartridgesManagerProvider(IHandCartridgesManager defaultManager)
    {
        ArgumentNullException.ThrowIfNull(defaultManager);
        _default = defaultManager;
    }

    public IHandCartridgesManager CurrentHandCartridgesManager => _override ?? _default;

    public void SetOverride(IHandCartridgesManager? manager) => _override = manager;
}

/// <summary>
/// The cartridges on the gauntlet: the count the primary magic spends, each cartridge's look as it empties and ejects
/// its shell, and the reload that refills them. The count never goes below zero.
/// </summary>
public sealed class HandCartridgesManager : Behaviour, IHandCartridgesManager, IPrefabComponent<HandCartridgesManager>
{
    /// <summary>The haptic-vest pattern of a finished reload.</summary>
    public const string ReloadHapticEvent = "reload";

    private ReactiveProperty<int> _remainCartridgeCount = new(0);
    private Lock _statusLock = new();
    private MagicCartridge?[] _cartridges = [];

    public MagicCartridge?[] Cartridges
    {
        get => _cartridges;
        set => _cartridges = value ?? [];
    }

    public GauntletSoundManager? GauntletSoundManager { get; set; }

    public ReadOnlyReactiveProperty<int> RemainCartridgeCount => _remainCartridgeCount;

    public int MaxCartridgeCount => _cartridges.Length;

    public static void DescribePrefabFields(PrefabFields<HandCartridgesManager> fields) => fields
        .References<MagicCartridge>("cartridges", static (c, v) => c._cartridges = v)
        .Reference<GauntletSoundManager>("gauntletSoundManager", static (c, v) => c.GauntletSoundManager = v);

    /// <summary>Readies every cartridge with the shell pool and its fluid range, full.</summary>
    public void Initialize(EjectMagicCartridgePool? ejectMagicCartridgePool, float minContentFluidLevel, float maxContentFluidLevel, bool useCartridge)
    {
        foreach (var cartridge in Present())
        {
            cartridge.Initialize(ejectMagicCartridgePool, minContentFluidLevel, maxContentFluidLevel);
            cartridge.ToggleUseCartridgeTo(useCartridge);
        }

        FillUpCartridge();
    }

    public bool CanConsumeCartridge(int count)
    {
        lock (_statusLock)
        {
            if (_remainCartridgeCount.Value - count >= 0)
            {
                return true;
            }
        }

        GauntletSoundManager?.PlayNotEnoughSound();
        return false;
    }

    public void ConsumeCartridge(int count)
    {
        lock (_statusLock)
        {
            if (count < 0 || _remainCartridgeCount.Value - count < 0)
            {
                return;
            }

            _remainCartridgeCount.Value -= count;
        }

        var left = count;
        foreach (var cartridge in Present())
        {
            if (left == 0)
            {
                break;
            }

            if (!cartridge.IsConsumed)
            {
                cartridge.Consume();
                left--;
            }
        }
    }

    public void FillUpCartridge()
    {
        lock (_statusLock)
        {
            _remainCartridgeCount.Value = MaxCartridgeCount;
        }

        foreach (var cartridge in Present())
        {
            cartridge.EnableOnly();
        }
    }

    public async ValueTask Reload()
    {
        var cartridges = Present();
        foreach (var cartridge in cartridges)
        {
            if (!cartridge.IsConsumed)
            {
                cartridge.Eject();
            }
        }

        var refills = new ValueTask[cartridges.Length];
        for (var i = 0; i < cartridges.Length; i++)
        {
            refills[i] = cartridges[i].WaitReGenerate();
        }

        await Frame.WhenAll(refills);
        GauntletSoundManager?.PlayReloadEndSound();
        Engine.HapticVest.Play(ReloadHapticEvent);
        lock (_statusLock)
        {
            _remainCartridgeCount.Value = MaxCartridgeCount;
        }
    }

    protected override void OnCloned(Component original)
    {
        _remainCartridgeCount = new ReactiveProperty<int>(0);
        _statusLock = new Lock();
    }

    protected override void OnDestroy() => _remainCartridgeCount.Dispose();

    private MagicCartridge[] Present() => [.. _cartridges.Where(static c => c.IsAlive()).Select(static c => c!)];
}
