/*
 * Drives the player's fighting parts through one active flag. Activate and DeActivate work just
 * when that flag changes, while death and restart silence and wake some of the parts with the flag
 * left on. The ultimate and the blink also depend on RestrictInfo, which is stored at any time but
 * applied just while active, so Activate ends by forcing it through UpdateRestrictInfo.
 * Resurrection stands apart: it asks the registered sources in turn and does not look at the flag.
 */
using App.Magics;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.MoveSystems;
using App.UltimateAbilities;
using App.Utilities;
using R3;

namespace App.Players.BattleSystems;

/// <summary>
/// Everything the player fights with, switched on and off as one: her attacker, the damage intake, the magic side, the
/// ultimate ability, the hand cartridges, the quake shakes, the shield, the blink and the battle sounds. It also keeps
/// the battle restrictions that tutorials and early chapters use to withhold blink, just avoid, parry and the ultimate.
/// </summary>
public sealed class PlayerBattleSystem : IPlayerBattleSystem, IPlayerDeadEventReceivable, IPlayerRestartRequestable, IResurrectionPowerAvailable, IDisposable
{
    private readonly IPlayerAvatarManager _avatarManager;
    private readonly PlayerCurrentEquipmentManager _currentEquipmentManager;
    private readonly List<IResurrectionPowerAvailable> _resurrectionPowerAvailables = [];
    private readonly Lock _restrictLock = new();
    private readonly Subject<TinyUnit> _onUpdateRestrictInfo = new();
    /// <summary>
    /// Stays true through death, so Activate returns at once for a dead player and RequestRestart
    /// is what wakes the silenced parts.
    /// </summary>
    private bool _isActive;

    public PlayerBattleSystem(
        IPlayerAvatarManager avatarManager,
        PlayerAttackerManager attackerManager,
        PlayerDamageManager damageManager,
        IPlayerMagicManager magicManager,
        IPlayerUltimateAbilityManager ultimateAbilityManager,
        PlayerPointQuakeReceiver pointQuakeReceiver,
        PlayerEquippedShieldManager equippedShieldManager,
        PlayerCurrentEquipmentManager currentEquipmentManager,
        PlayerBlinkManager blinkManager)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(attackerManager);
        ArgumentNullException.ThrowIfNull(damageManager);
        ArgumentNullException.ThrowIfNull(magicManager);
        ArgumentNullException.ThrowIfNull(ultimateAbilityManager);
        ArgumentNullException.ThrowIfNull(pointQuakeReceiver);
        ArgumentNullException.ThrowIfNull(equippedShieldManager);
        ArgumentNullException.ThrowIfNull(currentEquipmentManager);
        ArgumentNullException.ThrowIfNull(blinkManager);
        _avatarManager = avatarManager;
        AttackerManager = attackerManager;
        DamageManager = damageManager;
        MagicManager = magicManager;
        UltimateAbilityManager = ultimateAbilityManager;
        PointQuakeReceiver = pointQuakeReceiver;
        EquippedShieldManager = equippedShieldManager;
        _currentEquipmentManager = currentEquipmentManager;
        BlinkManager = blinkManager;
        // Needs _avatarManager set above, since CartridgesManagerProvider reads it. An avatar
        // without cartridges or damageable points is accepted and the matching step is skipped.
        CartridgesManagerProvider?.CurrentHandCartridgesManager.Initialize();
        if (avatarManager.Components.DamageablePointsManager is { } points)
        {
            damageManager.Initialize(points);
        }
    }

    public PlayerAttackerManager AttackerManager { get; }

    public PlayerDamageManager DamageManager { get; }

    public IPlayerMagicManager MagicManager { get; }

    public IPlayerUltimateAbilityManager UltimateAbilityManager { get; }

    public PlayerPointQuakeReceiver PointQuakeReceiver { get; }

    public PlayerEquippedShieldManager EquippedShieldManager { get; }

    public PlayerBlinkManager BlinkManager { get; }

    /// <summary>
    /// An interface member must be matched by its exact type, so this passes on the concrete
    /// property that the class itself uses.
    /// </summary>
    IPlayerBlinkManager IPlayerBattleSystem.BlinkManager => BlinkManager;

    /// <summary>
    /// Looked up through the avatar at each use, not cached, so calls go to the components it has
    /// then.
    /// </summary>
    public HandCartridgesManagerProvider? CartridgesManagerProvider => _avatarManager.Components.CartridgesManagerProvider;

    public AvatarBattleSoundManager? AvatarBattleSoundManager => _avatarManager.Components.AvatarSoundManager?.BattleSoundManager;

    public PlayerBattleSystemRestrictInfo RestrictInfo { get; private set; } = PlayerBattleSystemRestrictInfo.NotRestrictData();

    public Observable<TinyUnit> OnUpdateRestrictInfo => _onUpdateRestrictInfo;

    public bool IsActive => _isActive;

    /// <summary>The magic side's and the ultimate side's loads, together.</summary>
    public Task LoadPlayerDataByProviders(CancellationToken cancellationToken = default)
        => Task.WhenAll(MagicManager.LoadByProvider(cancellationToken), UltimateAbilityManager.LoadByProvider());

    public void Activate()
    {
        if (_isActive)
        {
            return;
        }

        // Set before UpdateRestrictInfo, which would otherwise just store the flags and leave the
        // ultimate and the blink off. The update must also be forced: it receives the stored info
        // itself, so no flag would differ.
        _isActive = true;
        DamageManager.OnActive();
        MagicManager.Activate();
        AttackerManager.Activate();
        CartridgesManagerProvider?.CurrentHandCartridgesManager.Activate();
        PointQuakeReceiver.Activate();
        EquippedShieldManager.Activate();
        AvatarBattleSoundManager?.Activate();
        _currentEquipmentManager.UpdateIsBattleModeStatus(true);

        // The ultimate and the blink come on only here, as the restrictions allow.
        UpdateRestrictInfo(RestrictInfo, forceUpdate: true);
    }

    /// <summary>
    /// RestrictInfo is kept, so the next Activate applies the same restrictions. A dead player can
    /// be deactivated too, as the flag is still on.
    /// </summary>
    public void DeActivate()
    {
        if (!_isActive)
        {
            return;
        }

        _isActive = false;
        DamageManager.OnDeactivate();
        AttackerManager.DeActivate();
        MagicManager.DeActivate();
        UltimateAbilityManager.DeActivate();
        CartridgesManagerProvider?.CurrentHandCartridgesManager.DeActivate();
        PointQuakeReceiver.DeActivate();
        EquippedShieldManager.DeActivate();
        BlinkManager.DeActivate();
        _currentEquipmentManager.UpdateIsBattleModeStatus(false);
    }

    /// <summary>Applies the flags that differ from the stored ones (all when forced) while active, and always stores them.</summary>
    public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate)
    {
        lock (_restrictLock)
        {
            if (_isActive)
            {
                // Example: with just the blink restricted, an unforced update that frees it calls
                // BlinkManager.Activate and nothing else, because the other three flags are equal.
                // Forced, the same update sets all four.
                var old = RestrictInfo;
                if (forceUpdate || restrictInfo.IsRestrictBlink != old.IsRestrictBlink)
                {
                    if (restrictInfo.IsRestrictBlink)
                    {
                        BlinkManager.DeActivate();
                    }
                    else
                    {
                        BlinkManager.Activate();
                    }
                }

                if (forceUpdate || restrictInfo.IsRestrictJustAvoid != old.IsRestrictJustAvoid)
                {
                    // The info holds a restriction and the manager takes a permission, hence the
                    // negation, here and for parry.
                    BlinkManager.UpdateCanJustAvoidStatus(!restrictInfo.IsRestrictJustAvoid);
                }

                if (forceUpdate || restrictInfo.IsRestrictParry != old.IsRestrictParry)
                {
                    EquippedShieldManager.UpdateCanParryStatus(!restrictInfo.IsRestrictParry);
                }

                if (forceUpdate || restrictInfo.IsRestrictUltimateAbility != old.IsRestrictUltimateAbility)
                {
                    if (restrictInfo.IsRestrictUltimateAbility)
                    {
                        UltimateAbilityManager.DeActivate();
                    }
                    else
                    {
                        UltimateAbilityManager.Activate();
                    }
                }
            }

            // Stored after the comparisons, which need the earlier info; while inactive this is
            // the whole update.
            RestrictInfo = restrictInfo;
        }

        // Sent after the lock is released, so subscribers do not run inside it, and after the
        // store, so they read the new RestrictInfo. It is sent on every call, even when no flag
        // changed or the system is inactive.
        _onUpdateRestrictInfo.OnNext(TinyUnit.Default);
    }

    public void RegisterResurrectionPowerAvailable(IResurrectionPowerAvailable source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _resurrectionPowerAvailables.Add(source);
    }

    /// <summary>
    /// Asks in order of registration and stops at the first source that spends, so a call costs at
    /// most one resurrection. With sources holding 0 and 2, the first refuses, the second drops to
    /// 1 and the result is true; without sources it is false.
    /// </summary>
    public bool TryConsumeResurrectionPower()
    {
        foreach (var source in _resurrectionPowerAvailables)
        {
            if (source.TryConsumeResurrectionPower())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Silences damage, magic, ultimate, attacks, cartridges and quakes; the shield and the blink stay.</summary>
    public void OnDiePlayer()
    {
        if (!_isActive)
        {
            return;
        }

        DamageManager.OnDiePlayer();
        MagicManager.OnDiePlayer();
        UltimateAbilityManager.OnDiePlayer();
        // Hits earn no ultimate points from here until RequestRestart subscribes again.
        AttackerManager.DeActivate();
        CartridgesManagerProvider?.CurrentHandCartridgesManager.DeActivate();
        PointQuakeReceiver.DeActivate();
    }

    public void RequestRestart()
    {
        // The shield and the cartridges come before the active test, so a restart reaches them
        // even when the system is off.
        EquippedShieldManager.RequestRestart();
        CartridgesManagerProvider?.CurrentHandCartridgesManager.Activate();
        if (!_isActive)
        {
            return;
        }

        // Wakes what OnDiePlayer silenced; the blink is absent because death left it alone.
        DamageManager.RequestRestart();
        MagicManager.RequestRestart();
        UltimateAbilityManager.RequestRestart();
        AttackerManager.Activate();
        PointQuakeReceiver.Activate();
    }

    /// <summary>
    /// Disposes just the subject created here; the managers passed to the constructor are left to
    /// their owner.
    /// </summary>
    public void Dispose() => _onUpdateRestrictInfo.Dispose();
}
