/*
 * Puts the magic parts behind one object that the battle system calls, and keeps no magic state of
 * its own. Loading fills the inventory and the loadout; activation then starts the skill changer,
 * reloader, canceller and emitters, and deactivation stops the same four. Death and restart form a
 * second pair, which silences and wakes the existing emitters instead of going through the
 * emitters manager's full stop and start.
 */
using R3;

namespace App.Magics.Players;

/// <summary>
/// The player's magic side, as the battle system drives it: loaded with the player's data, started on entering battle,
/// stopped on leaving it, silenced at death and resumed at a restart on the same emitters.
/// </summary>
public sealed class PlayerMagicManager : IPlayerMagicManager, IDisposable
{
    private readonly PlayerMagicEmitCanceller _magicEmitCanceller;
    private readonly CompositeDisposable _disposables = new();

    public PlayerMagicManager(PlayerMagicInventory magicInventory, PlayerMagicEquipManager magicEquipManager, PlayerEquipMagicChanger equipMagicChanger,
        PlayerMagicReloader magicReloader, PlayerMagicEmittersManager magicEmittersManager, PlayerMagicEmitCanceller magicEmitCanceller)
    {
        ArgumentNullException.ThrowIfNull(magicInventory);
        ArgumentNullException.ThrowIfNull(magicEquipManager);
        ArgumentNullException.ThrowIfNull(equipMagicChanger);
        ArgumentNullException.ThrowIfNull(magicReloader);
        ArgumentNullException.ThrowIfNull(magicEmittersManager);
        ArgumentNullException.ThrowIfNull(magicEmitCanceller);
        Inventory = magicInventory;
        MagicEquipManager = magicEquipManager;
        EquipMagicChanger = equipMagicChanger;
        MagicReloader = magicReloader;
        MagicEmittersManager = magicEmittersManager;
        _magicEmitCanceller = magicEmitCanceller;
    }

    public PlayerMagicEmittersManager MagicEmittersManager { get; }

    public PlayerMagicReloader MagicReloader { get; }

    public PlayerMagicEquipManager MagicEquipManager { get; }

    public PlayerEquipMagicChanger EquipMagicChanger { get; }

    public PlayerMagicInventory Inventory { get; }

    IPlayerMagicInventory IPlayerMagicManager.Inventory => Inventory;

    IPlayerMagicEquipManager IPlayerMagicManager.MagicEquipManager => MagicEquipManager;

    IPlayerMagicEmittersManager IPlayerMagicManager.MagicEmittersManager => MagicEmittersManager;

    IPlayerMagicReloader IPlayerMagicManager.MagicReloader => MagicReloader;

    public Observable<MagicMasterData> OnEmitMagic => MagicEmittersManager.OnEmitMagic;

    public bool IsBlockMove => MagicEmittersManager.IsBlockMove;

    /// <summary>
    /// Both loads run at once, which works because loading the loadout does not check ownership, so
    /// it never reads the half-filled inventory. Cancelling ends only this wait: the loads receive
    /// no token and still write their results when they finish.
    /// </summary>
    public async Task LoadByProvider(CancellationToken cancellationToken = default)
        => await Task.WhenAll(Inventory.LoadByProvider(), MagicEquipManager.LoadByProvider()).WaitAsync(cancellationToken);

    public void Activate()
    {
        EquipMagicChanger.Activate();
        MagicReloader.Activate();
        _magicEmitCanceller.Activate();
        MagicEmittersManager.Activate();
    }

    /// <summary>
    /// A reload already under way runs to its end, because the reloader only drops its watch on the
    /// gesture here.
    /// </summary>
    public void DeActivate()
    {
        EquipMagicChanger.DeActivate();
        MagicReloader.DeActivate();
        _magicEmitCanceller.DeActivate();
        MagicEmittersManager.DeActivate();
    }

    /// <summary>The emitters stop but stay, so a restart keeps the skill magazines' counts.</summary>
    public void OnDiePlayer()
    {
        EquipMagicChanger.OnDiePlayer();
        MagicReloader.OnDiePlayer();
        MagicEmittersManager.DeActivateAll();
        MagicReloader.DeActivate();
        _magicEmitCanceller.DeActivate();
    }

    public void RequestRestart()
    {
        EquipMagicChanger.RequestRestart();
        MagicReloader.RequestRestart();
        MagicEmittersManager.ActivatePrimaryEmitter();
        // The index is read after the changer has handled the restart, so the slot selected at
        // this moment is the one woken; with index 1 that is the second slot.
        MagicEmittersManager.ActivateSkillEmitter(MagicEmittersManager.SelectingSkillMagicIndex.CurrentValue);
        // The reloader's restart above has already subscribed to the gesture. Activate clears that
        // subscription before making its own, so one watch remains, not two.
        MagicReloader.Activate();
        _magicEmitCanceller.Activate();
    }

    /// <summary>Its parts are the container's to dispose.</summary>
    public void Dispose() => _disposables.Dispose();
}
