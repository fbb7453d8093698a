/*
 * Keeps the shield's view in step with the player's health, durability, ultimate ability, items,
 * buffs, enchants and magics. OnChangeShield draws the present state and then subscribes to the
 * sources, with those subscriptions living in one bag for as long as the shield is followed. Skill
 * magazines have a second bag, which OnUpdateMagics refills whenever the emitters change while the
 * shield stays. Handlers look up View when they run, so a missing view just skips the drawing.
 */
using App.Magics;
using App.UltimateAbilities;
using R3;

namespace App.Players.Equipments.Shields;

// The bindings made for one shield, and those of the skill magazines.
public sealed partial class PlayerShieldViewPresenter
{
    /// <summary>
    /// Adds to the shield bag without clearing it, so the bag must be emptied before this runs
    /// again, or the former shield's handlers would go on drawing.
    /// </summary>
    private void OnChangeShield()
    {
        // Stored even when null, so that DrawDurability does nothing once no shield is equipped.
        _targetShield = _currentEquipmentManager.Shield;
        if (_targetShield is not { } shield)
        {
            return;
        }

        // The durability stream reports only later settings, so the present values are drawn by
        // hand first.
        DrawHealth(_parameterManager.CurrentParameter);
        DrawDurability(shield.CurrentDurability);
        DrawUltimateImage();

        // The restrictions are no reactive value: they are drawn now, so a shield equipped under them shows them at once.
        DrawUltimateActive();

        var bag = _updateShieldDisposables;
        _parameterManager.OnUpdateCurrentParameter.Subscribe(this, static (current, p) => p.DrawHealth(current)).AddTo(bag);
        shield.OnUpdateCurrentDurability.Subscribe(this, static (durability, p) => p.DrawDurability(durability)).AddTo(bag);
        _magicEmittersManager.SelectingSkillMagicIndex.Subscribe(this, static (index, p) => p.View?.UpdateMagicSelectingIndex(index)).AddTo(bag);
        _battleSystem.OnUpdateRestrictInfo.Subscribe(this, static (_, p) => p.DrawUltimateActive()).AddTo(bag);
        _ultimateAbilityManager.UltimateAbilityPoint
            .Subscribe(this, static (points, p) => p.View?.UpdateUltimateAbilityPointGauge(points / IPlayerUltimateAbilityManager.UltimateAbilityMaxPoint)).AddTo(bag);
        _itemInventoryPocketSelector.SelectingItemIndex.Subscribe(this, static (index, p) => p.View?.UpdateItemSelect(p._inventory.Columns, index)).AddTo(bag);
        // The selected object can change while its index stays the same, which the index stream
        // would not report; the current index is read again for the redraw.
        _itemInventoryPocketSelector.OnUpdateSelectingObject
            .Subscribe(this, static (_, p) => p.View?.UpdateItemSelect(p._inventory.Columns, p._itemInventoryPocketSelector.SelectingItemIndex.CurrentValue)).AddTo(bag);
        _playerVevevadBuffManager.ResurrectionCount.Subscribe(this, static (count, p) =>
        {
            p.View?.UpdateResurrectionCount(count);
            p.View?.UpdateTapidoImage(p._playerVevevadBuffManager.ApplyingBuffVevevadData);
        }).AddTo(bag);
        // The lock keeps two rebuilds from interleaving their clearing and refilling of the
        // magazine bag.
        _magicEmittersManager.OnUpdateEmitters.Subscribe(this, static (_, p) =>
        {
            lock (p._changeShieldLock)
            {
                p.OnUpdateMagics();
            }
        }).AddTo(bag);
        _ultimateAbilityManager.EquipManager.OnUpdateAbility.Subscribe(this, static (_, p) => p.DrawUltimateImage()).AddTo(bag);
        // Granting and removing are handled alike: the event's value is ignored and the whole
        // current set is copied and redrawn.
        _enchantManager.OnGrantedEnchant.Merge(_enchantManager.OnUnGrantedEnchant)
            .Subscribe(this, static (_, p) => p.View?.UpdateInjectorImage([.. p._enchantManager.GrantedEnchantTypes])).AddTo(bag);
    }

    private void OnUpdateMagics()
    {
        // Clear ends the old magazines' subscriptions but leaves the bag usable; otherwise an old
        // magazine would still write to the same slot.
        _updateMagicDisposables.Clear();
        var equip = _magicEmittersManager.ActiveMagicEquipManager;
        var skills = equip.EquippedSkillMagics;
        View?.UpdateMagicImage(equip.EquippedPrimaryMagic?.HudIcon, SkillAt(skills, 0)?.HudIcon, SkillAt(skills, 1)?.HudIcon);
        var emitters = _magicEmittersManager.SkillMagicEmitters;
        for (var slot = 0; slot < 2; slot++)
        {
            if (emitters is null || slot >= emitters.Count || emitters[slot]?.Magazine is not SkillMagicEmitterMagazine magazine)
            {
                continue;
            }

            // A for loop has one variable for all its passes, so without this copy both handlers
            // would later see slot as 2.
            var index = slot;
            var interval = magazine.SkillMagicProperty.RecoveryBulletIntervalSecond;
            // Redraws when either the count or the timer changes, pairing it with the latest value
            // of the other.
            magazine.RemainBulletCount
                .CombineLatest(magazine.RecoveryBulletTimer, (count, secondsLeft) => (Count: count, Progress: RechargeProgress(secondsLeft, interval)))
                .Subscribe(this, (pair, p) => p.View?.UpdateMagicPoint(index, pair.Count, pair.Progress))
                .AddTo(_updateMagicDisposables);
        }
    }

    /// <summary>
    /// With one skill equipped, slot 1 gives null and so a null icon instead of an index error.
    /// </summary>
    private static MagicMasterData? SkillAt(IReadOnlyList<MagicMasterData?> skills, int slot) => slot < skills.Count ? skills[slot] : null;

    private void DrawHealth(App.Characters.Parameters.CharacterParameter current) => View?.UpdateHpGauge(HealthRatio(current, _parameterManager.MaxParameter));

    /// <summary>
    /// Goes to the shield's own view manager, not View, and reads the maximum at each draw, so a
    /// level change is reflected in the ratio.
    /// </summary>
    private void DrawDurability(int durability)
    {
        if (_targetShield is { } shield)
        {
            shield.ViewManager?.UpdateShieldDurabilityGauge(DurabilityRatio(durability, shield.MaxDurability));
        }
    }

    private void DrawUltimateActive() => View?.UpdateUltimateAbilityActive(!_battleSystem.RestrictInfo.IsRestrictUltimateAbility);

    private void DrawUltimateImage() => View?.UpdateUltImage(_ultimateAbilityManager.Emitter.ActiveEquipManager.CurrentEquippedAbility?.HudIcon);
}
