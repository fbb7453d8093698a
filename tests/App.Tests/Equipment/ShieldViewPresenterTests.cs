/*
 * Feeds a PlayerShieldViewPresenter from real equipment, enchant and drink managers plus fakes for
 * battle, ultimates, emitters and items, and reads the outcome from the worn shield's display. A
 * test changes a source, by setting a fake's reactive property or by publishing through Update or
 * Rebuild, and then looks at Display. Creating the presenter before or after Equip decides whether
 * the bindings are made when a shield arrives or at construction. FakeBattle counts its
 * subscribers, and that count shows whether old bindings are released.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Enchants;
using App.Items.ConsumableItems.MasterData;
using App.Items.MasterData;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.Pockets;
using App.Players.Repositories.Vevevads;
using App.Players.Vevevads;
using App.Systems.Audio;
using App.UltimateAbilities;
using App.Utilities;
using R3;

namespace App.Tests.Equipment;

/// <summary>The shield's display fed from the player's state, following the worn shield.</summary>
public sealed class ShieldViewPresenterTests : IDisposable
{
    private readonly EquipmentRig _rig = new();
    private readonly PlayerCurrentEquipmentManager _current;
    private readonly FakeBattle _battle = new();
    private readonly FakeUltimates _ultimates = new();
    private readonly FakeEmitters _emitters = new();
    private readonly FakeItems _items = new();
    private readonly PlayerEnchantManager _enchants = new();
    private readonly PlayerVevevadBuffManager _drinks;

    /// <summary>
    /// Both managers take objects from the rig, and a field initialiser cannot read another
    /// instance field, so they are built here. The database knows one drink, id 401.
    /// </summary>
    public ShieldViewPresenterTests()
    {
        _current = _rig.CurrentManager();
        _drinks = new PlayerVevevadBuffManager(new VevevadDatabase([new ResurrectionVevevadMasterData(401, "graphics/icons/display/resurrection", 2)]), new NoDrink(), _rig.Parameters);
    }

    /// <summary>
    /// The rig goes last because the managers were built on its objects.
    /// </summary>
    public void Dispose()
    {
        _current.Dispose();
        _enchants.Dispose();
        _drinks.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Looked up on each read, so after a second Equip it is the new shield's display. It needs a
    /// worn shield with a view; without one the access throws.
    /// </summary>
    private ShieldDisplayView Display => _current.Shield!.ViewManager!.DisplayView!;

    [Fact]
    public void Without_a_shield_nothing_is_bound_and_a_shield_worn_later_is_drawn_at_once()
    {
        using var presenter = Presenter();
        Assert.Null(presenter.TargetShield);
        Assert.Equal(0, _battle.Listeners);

        // The sources change while no shield is worn, and the battle sends no update signal, so
        // the presenter must read them when the shield is put on. Losing 25 of 100 health gives
        // 0.75, and 75 points give 0.5, since the gauge is full at 150.
        _rig.Parameters.ParameterManager.ApplyToCurrentParameter(CharacterParameter.HealthOnlyParameter(25), CalculateMethodType.Minus, out _);
        _ultimates.Points.Value = 75f;
        _battle.Restrict = true;
        Equip(10);

        Assert.Equal(0.75f, Display.HpGaugeImage!.FillAmount);
        Assert.Equal(1f, Display.ShieldDurabilityGaugeImage!.FillAmount);
        Assert.Equal(0.5f, Display.UltimateAbilityPointGaugeImage!.FillAmount);
        Assert.Equal(0f, Display.UltimateAbilityPointCanvasGroup!.Alpha);
        Assert.Equal("graphics/icons/check/ultimate_sword", Display.UltimateAbilityIconImage!.Texture);
        Assert.Equal(1, _battle.Listeners);
    }

    [Fact]
    public void Every_change_is_drawn_on_the_worn_shield_s_display()
    {
        Equip(10);
        using var presenter = Presenter();

        _current.Shield!.TryAttack(_rig.Hit(26), _rig.Magic());
        _ultimates.Points.Value = 150f;
        _emitters.Selected.Value = 1;
        _items.Selected.Value = 0;
        _battle.Restrict = true;
        // Setting Restrict notifies nobody; the presenter learns of it through this signal and
        // then reads RestrictInfo.
        _battle.Update();
        _drinks.ApplyVevevad(new VevevadDatabase([new ResurrectionVevevadMasterData(401, "graphics/icons/display/resurrection", 2)]).GetVevevadById(401)!);

        // A hit of 26 leaves 74 of 100. The comparison stops at four decimals because 0.74 has no
        // exact binary form.
        Assert.Equal(0.74f, Display.ShieldDurabilityGaugeImage!.FillAmount, 4);
        Assert.Equal(1f, Display.UltimateAbilityPointGaugeImage!.FillAmount);
        Assert.Equal(Display.ActiveSkillMagicBgColor, Display.SecondaryIndexSkillMagicImageBg!.Color);
        Assert.Equal("potion", Display.ItemImages[0]!.Texture);
        Assert.Equal(0f, Display.UltimateAbilityPointCanvasGroup!.Alpha);
        Assert.True(Display.ResurrectionImage!.Enabled);
        Assert.True(Display.VevevadBuffImage!.Enabled);
    }

    [Fact]
    public void A_new_shield_gets_the_bindings_and_the_old_one_s_are_dropped()
    {
        Equip(10);
        using var presenter = Presenter();
        var old = _current.Shield!;

        Equip(11);
        // The change is made on the shield just taken off. A binding left on it could draw its
        // durability on the new display, which must stay at 1.
        old.ForceUpdateDurability(1);

        Assert.Same(_current.Shield, presenter.TargetShield);
        Assert.Equal(1f, Display.ShieldDurabilityGaugeImage!.FillAmount);
        Assert.Equal(1, _battle.Listeners);
        // Drawing again must replace the bindings rather than add to them, so the count stays at
        // 1; taking the shield off brings it to 0.
        presenter.ReRenderForce();
        Assert.Equal(1, _battle.Listeners);
        _current.UpdateShieldTo(null);
        Assert.Equal(0, _battle.Listeners);
    }

    [Fact]
    public void Rebuilt_emitters_draw_the_magics_and_bind_each_skill_magazine_s_charges_and_recharge()
    {
        Equip(10);
        using var presenter = Presenter();
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(2, 4f));
        // The emitters were null until now, and assigning them signals nothing; Rebuild below
        // makes the presenter bind the magazines. Index 0 feeds the SkillMagic1 slot and index 1
        // the SkillMagic2 slot.
        _emitters.Emitters = [new FakeEmitter(new DefaultMagazine()), new FakeEmitter(magazine)];

        _emitters.Rebuild();
        magazine.ConsumeBullet(2);
        _rig.Host.StepSeconds(1);

        Assert.Equal(["fire", "ice", "thunder"], new[] { Display.StandardMagicIconImage, Display.PrimaryIndexSkillMagicIconImage, Display.SecondaryIndexSkillMagicIconImage }.Select(i => i!.Texture));
        Assert.Equal("0", Display.SkillMagic2BulletCount!.Content);
        // One second of the 4 s interval has passed, so the fill is about 0.25, and the range
        // leaves room for the frame length. Both charges had to be spent first, since the fill
        // shows the recharge only at zero charges.
        Assert.InRange(Display.SecondaryIndexSkillMagicImageBg!.FillAmount, 0.23f, 0.27f);
        Assert.Equal("0", Display.SkillMagic1BulletCount!.Content);
    }

    [Fact]
    public void Shown_the_display_draws_the_drink_and_the_status_effects_and_hidden_it_fades_out()
    {
        Equip(10);
        using var presenter = Presenter();
        // The effects are assigned after the presenter has made its bindings, and are checked once
        // Activate has run. No drink was applied, so the drink's image has to stay off.
        _enchants.GrantedEnchantTypes = [EnchantType.Slow];

        presenter.Deactivate();
        Assert.Equal(0f, Display.RootCanvasGroup!.Alpha);
        presenter.Activate();

        Assert.Equal(1f, Display.RootCanvasGroup.Alpha);
        Assert.Equal(["graphics/icons/enchants/Slow"], Display.EnchantComponent!.Images.Where(i => i!.Enabled).Select(i => i!.Texture));
        Assert.False(Display.VevevadBuffImage!.Enabled);
    }

    /// <summary>
    /// The last row shows the order of the steps: 0.2 is rounded up to 1 before the division,
    /// giving 1 / 1. With a maximum of 0 the answer is 0 and no division takes place.
    /// </summary>
    public static TheoryData<float, float, float> HealthRatios => new()
    {
        { 50f, 100f, 0.5f },
        { 0f, 100f, 0f },
        { 50f, 0f, 0f },
        { 0.2f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(HealthRatios))]
    public void The_health_gauge_is_the_rounded_up_health_over_the_maximum_and_never_divides_by_nothing(float current, float max, float ratio)
        => Assert.Equal(ratio, PlayerShieldViewPresenter.HealthRatio(new CharacterParameter(current, 0f, 0f, 0f, 0f, 0f), new CharacterParameter(max, 0f, 0f, 0f, 0f, 0f)));

    [Theory]
    [InlineData(37, 50, 0.74f)]
    [InlineData(5, 0, 0f)]
    [InlineData(0, 50, 0f)]
    public void The_durability_gauge_is_the_share_of_the_maximum(int durability, int max, float ratio)
        => Assert.Equal(ratio, PlayerShieldViewPresenter.DurabilityRatio(durability, max), 4);

    /// <summary>
    /// The result is 1 - secondsLeft / interval, so 1 s left of 4 gives 0.75. An interval of 0 has
    /// nothing to wait for and counts as complete, whereas the health and durability gauges answer
    /// 0 for a maximum of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.75f)]
    [InlineData(4f, 4f, 0f)]
    [InlineData(2f, 0f, 1f)]
    public void The_recharge_is_what_of_the_interval_has_passed(float secondsLeft, float interval, float progress)
        => Assert.Equal(progress, PlayerShieldViewPresenter.RechargeProgress(secondsLeft, interval));

    private PlayerShieldViewPresenter Presenter() => new(_current, _rig.Parameters, _emitters, _battle, _ultimates, _drinks, _enchants, _items);

    private void Equip(int id) => _current.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(id));

    private static MagicMasterData Magic(string icon)
        => new FireChargeMagicMasterData(new MagicMasterDataRecord(1, "FireCharge", default, default, MagicType.Skill, new SkillMagicProperty(2, 4f), default, default, false, false, CueSheet.None, icon, null), []);

    /// <summary>
    /// Id 0 is not in the database built above, which holds 401 alone, so the player starts without
    /// a drink.
    /// </summary>
    private sealed class NoDrink : IPlayerVevevadBuffRepository
    {
        public Task<int> FetchCurrentApllyingVevevadId() => Task.FromResult(0);
    }

    /// <summary>
    /// The two managers throw because the presenter is given its magic and ultimate managers
    /// separately; a read through the battle system would fail the test at once.
    /// </summary>
    private sealed class FakeBattle : IPlayerBattleSystem
    {
        private readonly Subject<TinyUnit> _updates = new();

        public int Listeners { get; private set; }

        public bool Restrict { get; set; }

        public IPlayerMagicManager MagicManager => throw new NotSupportedException();

        public IPlayerUltimateAbilityManager UltimateAbilityManager => throw new NotSupportedException();

        /// <summary>
        /// Built anew at each read from the present Restrict, so a reader gets the current state
        /// even when no update was sent.
        /// </summary>
        public PlayerBattleSystemRestrictInfo RestrictInfo => new(false, false, false, Restrict);

        // Counts who listens, so a binding left behind shows.
        public Observable<TinyUnit> OnUpdateRestrictInfo => Observable.Create<TinyUnit>(observer =>
        {
            // This body runs once for each subscription, not for each read of the property, which
            // is why the count follows the subscribers.
            Listeners++;
            var subscription = _updates.Subscribe(observer);
            // Disposing lowers the count and then ends the inner subscription; without the second
            // step the observer would go on receiving updates.
            return Disposable.Create(() =>
            {
                Listeners--;
                subscription.Dispose();
            });
        });

        public void Update() => _updates.OnNext(TinyUnit.Default);

        public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo, bool forceUpdate)
        {
        }
    }

    /// <summary>
    /// One object plays the manager, its equip managers and the emitter, so setting Points is
    /// enough to drive the presenter. The equipped ability stays the same throughout, hence the
    /// silent OnUpdateAbility.
    /// </summary>
    private sealed class FakeUltimates : IPlayerUltimateAbilityManager, IPlayerUltimateAbilityEquipManager, IUltimateAbilityEmitter
    {
        public ReactiveProperty<float> Points { get; } = new(0f);

        public IPlayerUltimateAbilityInventory Inventory => throw new NotSupportedException();

        public IPlayerUltimateAbilityEquipManager EquipManager => this;

        public ReadOnlyReactiveProperty<float> UltimateAbilityPoint => Points;

        public IUltimateAbilityEmitter Emitter => this;

        public IPlayerUltimateAbilityEquipManager ActiveEquipManager => this;

        public int CurrentEquippedAbilityId => 1;

        public UltimateAbilityMasterData? CurrentEquippedAbility { get; } = new(default, default, "graphics/icons/check/ultimate_sword", null);

        public Observable<TinyUnit> OnUpdateAbility => Observable.Never<TinyUnit>();

        public ReadOnlyReactiveProperty<bool> IsEmitting { get; } = new ReactiveProperty<bool>(false);

        public bool IsBlockMove => false;

        public Task LoadByProvider() => Task.CompletedTask;

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void OnDiePlayer()
        {
        }

        public void RequestRestart()
        {
        }
    }

    /// <summary>
    /// Emitters stays null until a test sets it. Setting it is silent, so Rebuild has to follow, in
    /// that order, or listeners would read the old list.
    /// </summary>
    private sealed class FakeEmitters : IPlayerMagicEmittersManager, IPlayerMagicEquipManager
    {
        private readonly Subject<TinyUnit> _updates = new();

        public ReactiveProperty<int> Selected { get; } = new(0);

        public IReadOnlyList<IMagicEmitter>? Emitters { get; set; }

        public ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex => Selected;

        public IReadOnlyList<IMagicEmitter>? SkillMagicEmitters => Emitters;

        public Observable<TinyUnit> OnUpdateEmitters => _updates;

        public IPlayerMagicEquipManager ActiveMagicEquipManager => this;

        public MagicMasterData? EquippedPrimaryMagic { get; } = Magic("fire");

        public IReadOnlyList<MagicMasterData?> EquippedSkillMagics { get; } = [Magic("ice"), Magic("thunder")];

        public App.Magics.PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => throw new NotSupportedException();

        public void Rebuild() => _updates.OnNext(TinyUnit.Default);
    }

    /// <summary>
    /// What counts here is the constructor's magazine. Initialize has a parameter of the same name
    /// and ignores it, so Magazine keeps returning the one given at creation.
    /// </summary>
    private sealed class FakeEmitter(IMagicEmitterMagazine magazine) : IMagicEmitter
    {
        public Observable<(MagicMasterData MasterData, BaseMagic Magic)> OnEmitMagic => Observable.Never<(MagicMasterData, BaseMagic)>();

        public IMagicEmitterMagazine Magazine => magazine;

        public bool IsBlockMove => false;

        public void Initialize(MagicMuzzle[] magicMuzzles, IMagicEmitterMagazine magazine, IMagicInputEventProxy inputEventProxy, App.Players.Avatars.IThrowVelocityCalculator throwVelocityCalculator,
            IAttacker ownerAttacker, IMagicChargeSpeedProcessor? chargeSpeedProcessor, IMagicDamageProcessor[]? damageProcessors)
        {
        }

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void CancelEmit()
        {
        }

        public void SwapInputEventProxyTo(IMagicInputEventProxy inputEventProxy)
        {
        }

        public void SwapMuzzles(MagicMuzzle[] magicMuzzles)
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Has neither a charge count nor a recharge to bind, which lets a test cover a slot whose
    /// magazine is not a SkillMagicEmitterMagazine.
    /// </summary>
    private sealed class DefaultMagazine : IMagicEmitterMagazine
    {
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

    private sealed class FakeItems : IPlayerItemManager, IPlayerItemInventory, IPlayerItemInventoryPocketManager, IPlayerItemInventoryPocketSelector
    {
        public ReactiveProperty<int> Selected { get; } = new(-1);

        public IPlayerItemInventory Inventory => this;

        public IPlayerItemInventoryPocketManager InventoryPocketManager => this;

        public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => Columns;

        public IReadOnlyList<IPlayerItemInventoryColumn> Columns { get; } = [new ConsumableItemInventoryColumn(Potion(), 2)];

        public IPlayerItemInventoryPocketSelector InventoryPocketSelector => this;

        public ReadOnlyReactiveProperty<int> SelectingItemIndex => Selected;

        public Observable<TinyUnit> OnUpdateSelectingObject => Observable.Never<TinyUnit>();

        /// <summary>
        /// The cast to uint folds both bounds into one comparison: the initial -1 becomes
        /// 4294967295, which is not below the count of 1, so the result is null. Index 0 yields the
        /// potion.
        /// </summary>
        public IPlayerItemInventoryColumn? SelectingColumn => (uint)Selected.Value < (uint)Columns.Count ? Columns[Selected.Value] : null;

        public void Activate()
        {
        }

        public void DeActivate()
        {
        }

        public void ForceUpdateVisual()
        {
        }
    }

    private static ConsumableItemMasterData Potion() => new(1, default, "potion", default, itemTemplate: null);
}
