/*
 * Checks what happens when a drink reaches the mouth or an injector reaches the arm, using real
 * parameter, buff, damage and enchant managers over fixed repositories. The constructor wires the
 * managers together and then passes them to both targets through Initialize, which has to come
 * before use. Tests call Drink or Apply inside _host.Run and read the outcome from the managers.
 * Both targets' OnApply events add to the one counter _applied.
 */
using App.Characters.Parameters;
using App.Enchants;
using App.Interactions.Drinks;
using App.Items.ConsumableItems.Entities.Injectors;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players.Avatars.Items;
using App.Players.BattleSystems;
using App.Players.Items;
using App.Players.Parameters;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.Vevevads;
using App.Players.Vevevads;
using App.Systems;
using App.Tests.Combat;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using R3;

namespace App.Tests.Avatar;

/// <summary>Drinks at the mouth and injectors at the arm, acting on the player's managers.</summary>
public sealed class ItemApplyTargetTests : IDisposable
{
    /// <summary>
    /// Fields that an effect should leave alone hold the neutral number of its method: 0 for Plus
    /// here, 1 for Multiply in Swift. Vigour thus adds 50 to health and nothing else.
    /// </summary>
    private static readonly ParameterEffectVevevadMasterData Vigour = new(401, null, new CalculateCharacterParameterData(new CharacterParameter(50f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Plus));
    private static readonly ParameterEffectVevevadMasterData Swift = new(402, null, new CalculateCharacterParameterData(new CharacterParameter(1f, 2f, 1f, 1f, 1f, 1f), CalculateMethodType.Multiply));

    private readonly GameHost _host = GameHost.Create();
    private readonly PlayerParameterManagerController _controller = new(new Hundred());
    private readonly PlayerVevevadBuffManager _buff;
    private readonly PlayerDamageManager _intake;
    private readonly PlayerEnchantManager _enchants = new();
    private readonly PlayerDrinkablePoint _mouth;
    private readonly PlayerInjectorApplyTarget _arm;
    private int _applied;

    public ItemApplyTargetTests()
    {
        // GameMaster is reached through a shared instance, so the difficulty is set here and not
        // left to whatever ran before.
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);
        _buff = new PlayerVevevadBuffManager(new VevevadDatabase([Vigour, Swift]), new NoDrink(), _controller);
        // As a registered decorator, the buff manager can raise MaxParameter when a vevevad is
        // drunk.
        _controller.ParameterManager.RegisterParameterDecorator(_buff);
        _intake = new PlayerDamageManager(_controller);
        _enchants.Initialize(_controller.ParameterManager, _intake, new RecordingChronos());
        (_mouth, _arm) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Avatar");
            return (new GameObject("Mouth").AddComponent<PlayerDrinkablePoint>(), new GameObject("Arm").AddComponent<PlayerInjectorApplyTarget>());
        });
        _mouth.Initialize(_controller.ParameterManager, _buff, _enchants);
        _arm.Initialize(_controller.ParameterManager, _buff, _enchants);
        _mouth.OnApply.Subscribe(_ => _applied++);
        _arm.OnApply.Subscribe(_ => _applied++);
    }

    private CharacterParameterManager Parameters => _controller.ParameterManager;

    public void Dispose()
    {
        // The flag is static and would carry over from the blocked case into later tests. The
        // managers are then disposed before the controller they were built on, and the host goes
        // last.
        GlobalParameterEffectBlocker.IsBlocking = false;
        _enchants.Dispose();
        _intake.Dispose();
        _buff.Dispose();
        _controller.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The loss of 50 comes before the flag is set, so both cases start from 50 of 100. The potion
    /// then gives 50 + 30 = 80, or stays at 50 when blocked, while OnApply fires once in either
    /// case.
    /// </summary>
    [Theory]
    [InlineData(false, 80f)]
    [InlineData(true, 50f)]
    public void A_potion_heals_at_once_unless_parameter_changes_are_blocked_and_the_drink_is_announced_either_way(bool blocked, float health)
    {
        _host.Run(() =>
        {
            Parameters.ApplyToCurrentParameter(CharacterParameter.HealthOnlyParameter(50), CalculateMethodType.Minus, out _);
            GlobalParameterEffectBlocker.IsBlocking = blocked;
            _mouth.Drink(new Potion(new ParameterEffect(new CalculateCharacterParameterData(CharacterParameter.HealthOnlyParameter(30), CalculateMethodType.Plus), false, 0, 1, false, false)));
        });

        Assert.Equal(health, Parameters.CurrentParameter.Health);
        Assert.Equal(1, _applied);
    }

    /// <summary>
    /// The first buff stays in force: maximum health is 100 + 50 = 150 and Vigour is still the
    /// applied data. OnApply therefore says that something was drunk, not that it worked.
    /// </summary>
    [Fact]
    public void A_second_vevevad_drink_is_announced_but_changes_nothing()
    {
        _host.Run(() =>
        {
            _mouth.Drink(new Drink(Vigour));
            _mouth.Drink(new Drink(Swift));
        });

        Assert.Same(Vigour, _buff.ApplyingBuffVevevadData);
        Assert.Equal(150f, Parameters.MaxParameter.Health);
        Assert.Equal(2, _applied);
    }

    /// <summary>
    /// The arm's OnApply is subscribed to the same counter, so 0 shows that an enchant injector
    /// does not raise it.
    /// </summary>
    [Fact]
    public void An_injector_grants_its_effect_and_announces_nothing()
    {
        var injector = _host.Run(() => new GameObject("Injector").AddComponent<Injector>());
        injector.Enchant = EnchantRig.Of(EnchantRig.Buff(EnchantType.InjectorAttack, 5));

        _host.Run(() => _arm.Apply(injector));
        _host.Step();

        Assert.Contains(EnchantType.InjectorAttack, _enchants.GrantedEnchantTypes);
        Assert.Equal(0, _applied);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so the exception has to come out of _host.Run unwrapped.
    /// </summary>
    [Fact]
    public void A_target_used_before_the_player_set_it_up_says_so()
    {
        var bare = _host.Run(() => new GameObject("Bare").AddComponent<PlayerDrinkablePoint>());
        var error = Assert.Throws<InvalidOperationException>(() => _host.Run(() => bare.Drink(new Drink(Vigour))));
        Assert.Contains("before the player initialised it", error.Message, StringComparison.Ordinal);
    }

    private sealed class Potion(params ParameterEffect[] effects) : IParameterEffectApplicableDrink
    {
        public ParameterEffect[] ParameterEffects => effects;
    }

    private sealed class Drink(BaseVevevadMasterData data) : IVevevad, IDrink
    {
        public BaseVevevadMasterData GetVevevadMasterData() => data;
    }

    /// <summary>
    /// Id 0 matches neither 401 nor 402, so the tests begin without a buff.
    /// </summary>
    private sealed class NoDrink : IPlayerVevevadBuffRepository
    {
        public Task<int> FetchCurrentApllyingVevevadId() => Task.FromResult(0);
    }

    /// <summary>
    /// Gives the same values for any difficulty, in tasks that are already complete. The health of
    /// 100 is the base of the sums in the tests.
    /// </summary>
    private sealed class Hundred : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(new CharacterParameter(100f, 3f, 1f, 1f, 1f, 1f));

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());
    }
}
