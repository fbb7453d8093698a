/*
 * Takes the player from wiring through loading to death and restart. Initialize connects the bound
 * parts, passes over those that are null and arms the death subscription through SetOnDieEvent.
 * Initialize belongs before the load, because it registers equipment and drink as decorators of
 * the parameters whose maximum the load recalculates. When health falls below the minimum, OnDie
 * marks the death, announces it and tells the parts; RequestRestart resets them, replaces the
 * finished death signal and arms the subscription again.
 */
using App.Players.Avatars;
using App.Players.Items;
using App.Players.Quests;
using App.Utilities;
using R3;

namespace App.Players;

public partial class PlayerCore
{
    /// <summary>
    /// Wires the player's parts to each other, then signals that she is initialised; start-up calls it once, and the
    /// developer checks too.
    /// </summary>
    public virtual void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // Set before the wiring, so a nested call returns at once. A true flag therefore does not
        // mean that the wiring is complete.
        IsInitialized = true;
        var avatar = _avatarManager;
        if (_parameterManagerController is { } parameters)
        {
            // Decorators apply in the order they are registered: equipment first, then the drink.
            if (_equipmentSystem is { } equipment)
            {
                parameters.ParameterManager.RegisterParameterDecorator(equipment.CurrentEquipmentManager);
            }

            if (_vevevadBuffManager is { } buff)
            {
                parameters.ParameterManager.RegisterParameterDecorator(buff);
            }
        }

        if (_vevevadBuffManager is { } resurrection)
        {
            _battleSystem?.RegisterResurrectionPowerAvailable(resurrection);
        }

        // The avatar's parts are reached only in scenes that bound the player's own parts.
        var components = _moveSystem is not null || _battleSystem is not null || _enchantManager is not null ? avatar?.Components : null;
        if (avatar is not null && _moveControllerManager is { } moveControllers)
        {
            // The wall push goes to whichever scheme is selected at the time.
            if (avatar is BasePlayerAvatarManager baseAvatar)
            {
                baseAvatar.SelectedMoveController = () => moveControllers.SelectedMoveController;
            }

            if (components?.CameraHolder is { } cameraHolder)
            {
                cameraHolder.DirectMoveController = moveControllers.DirectMoveController;
            }
        }

        if (components is not null && avatar is not null && _slowMotionController is not null)
        {
            avatar.MainCameraRig.FilterProvider.EnemyEliminateFilter.Initialize(_slowMotionController);
        }

        // The detector needs all of these parts together; if one is unbound it is not initialised
        // at all.
        if (components?.AvoidAttackDetector is { } detector && _moveSystem is { } moveSystem && _battleSystem is { } battle
            && _enchantManager is { } enchantManager && _slowMotionController is { } slowMotion)
        {
            detector.Initialize(moveSystem.BlinkManager, battle.DamageManager, battle.MagicManager, enchantManager, battle.AttackerManager.CastedAttacker, slowMotion);
        }

        if (components is not null && _parameterManagerController is { } targetsParameters && _vevevadBuffManager is { } targetsBuff && _enchantManager is { } targetsEnchant)
        {
            foreach (var target in components.ItemApplyTargets)
            {
                target?.Initialize(targetsParameters.ParameterManager, targetsBuff, targetsEnchant);
            }
        }

        _hudSystem?.ProvidePlayerCore(this);
        var hands = _equipmentSystem?.HandAnimatorFacade;
        components?.MagicMuzzleManager?.SetControllerVibrator(_controllerVibrator);
        components?.MagicMuzzleManager?.SetHandAnimatorFacade(hands);
        components?.UltimateAbilityEmitAnchorProvider?.SetControllerVibrator(_controllerVibrator);
        components?.UltimateAbilityEmitAnchorProvider?.SetHandAnimatorFacade(hands);
        SetOnDieEvent();
        // Current subscribers run during this call, before the modal and the enchant manager are
        // initialised below, so a handler cannot count on those two. Later subscribers get the
        // replayed value and the completion.
        _onInitialized.OnNext(TinyUnit.Default);
        _onInitialized.OnCompleted();

        if (avatar is not null)
        {
            _modal?.Initialize(avatar.MainCameraRig.ModalTargetObject.Transform, _laserBeamController);
        }

        if (_enchantManager is { } enchants && _parameterManagerController is { } enchantParameters && _battleSystem is { } enchantBattle
            && components?.PlayerChronosManager is { } chronos)
        {
            // The manager gets its parameters, damage intake and chronos first, and only then is
            // it handed to the grant points.
            enchants.Initialize(enchantParameters.ParameterManager, enchantBattle.DamageManager, chronos);
            foreach (var point in components.EnchantGrantablePoints)
            {
                point?.Initialize(enchants);
            }
        }
    }

    /// <summary>
    /// Loads the saved player into her managers, all at once, then fills her to her new maximum; once, unless
    /// <paramref name="shouldForceExecute"/>. A load that fails fails the whole and leaves her unloaded.
    /// </summary>
    public virtual async ValueTask LoadPlayerDataByProviders(bool shouldForceExecute)
    {
        if (IsLoadedPlayerData && !shouldForceExecute)
        {
            return;
        }

        // Cleared before a forced reload too, so a failure cannot leave the flag true from an
        // earlier load.
        IsLoadedPlayerData = false;
        var loads = new List<Task>(7);
        if (_battleSystem is { } battle)
        {
            // Only this load receives the destroy token; the others are started without one.
            loads.Add(battle.LoadPlayerDataByProviders(DestroyCancellationToken));
        }

        if (_equipmentSystem is { } equipment)
        {
            loads.Add(equipment.LoadPlayerDataByProviders());
        }

        if (_parameterManagerController is { } parameters)
        {
            loads.Add(parameters.LoadByProvider());
        }

        if (_infoManager is { } info)
        {
            loads.Add(info.LoadByProvider());
        }

        if (_vevevadBuffManager is { } buff)
        {
            loads.Add(buff.LoadByProvider());
        }

        // The field is typed by its interface, but loading is called on the concrete class, so
        // another implementation is passed over here. The quest manager below is treated the same
        // way.
        if (_itemManager is PlayerItemManager items)
        {
            loads.Add(items.LoadByProvider());
        }

        if (_questManager is PlayerQuestManager quests)
        {
            loads.Add(quests.LoadByProvider());
        }

        // Waits for every started load even when one fails, then throws, so neither the refill nor
        // the loaded flag is reached.
        await Task.WhenAll(loads);
        if (_parameterManagerController is { } loaded)
        {
            // The maximum must be renewed before the fill. If loading raised it from 100 to 120,
            // filling first would stop at 100.
            loaded.ParameterManager.ReCalcMaxParameter();
            loaded.ParameterManager.SetParametersByMaxParameter(true);
        }

        IsLoadedPlayerData = true;
    }

    /// <summary>Undoes death (also for a player who is alive): the drink is gone, she is full again and her parts start over.</summary>
    public void RequestRestart()
    {
        // Drops the death subscription still waiting when a living player restarts; otherwise she
        // would end up with two. Clear, unlike Dispose, leaves the collection usable for the next
        // one.
        _restartableDisposables.Clear();
        _vevevadBuffManager?.RemoveVevevadEffect();
        _parameterManagerController?.ParameterManager.SetParametersByMaxParameter(true);
        _parameterManagerController?.RequestRestart();
        _battleSystem?.RequestRestart();
        _moveSystem?.RequestRestart();
        var old = _onDie;
        // A completed subject cannot emit again, so the next death needs a new one. It is in place
        // before the old one is disposed, and subscribers to the old one do not carry over.
        _onDie = new ReplaySubject<TinyUnit>(1);
        old.Dispose();
        // Must precede the new subscription: a signal arriving while the flag is still true would
        // be ignored by OnDie and would use up the single Take.
        IsDead = false;
        SetOnDieEvent();
    }

    private void SetOnDieEvent()
    {
        // Take(1) ends the subscription after the first signal, so a further death is noticed only
        // after a restart. Without a parameter controller the whole chain is skipped and no death
        // is reported.
        _parameterManagerController?.ParameterManager.OnHealthLowerThanMin
            .Take(1)
            .Subscribe(this, static (_, self) => self.OnDie())
            .AddTo(_restartableDisposables);
    }

    private void OnDie()
    {
        if (IsDead)
        {
            return;
        }

        // Set before anyone is notified, so subscribers already see her dead and a nested call
        // stops at the check above.
        IsDead = true;
        Engine.Console.Log("[Player] Noriva is defeated.");
        // Outside subscribers hear of the death before the battle, move and parameter parts react
        // to it.
        _onDie.OnNext(TinyUnit.Default);
        _onDie.OnCompleted();
        _battleSystem?.OnDiePlayer();
        _moveSystem?.OnDiePlayer();
        _parameterManagerController?.OnDiePlayer();
    }
}
