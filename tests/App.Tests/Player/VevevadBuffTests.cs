/*
 * Drives the drink buff manager through applying, consuming, removing, deactivating and loading,
 * and reads the effect back from the parameter manager it decorates. The constructor wires the two
 * together: the buff is built on the controller and then registered as a decorator of its
 * parameter manager, so a drink shows in MaxParameter. Expected numbers start from the base values
 * served by Hundred, 100 health and 3 move speed. SavedDrink supplies the stored drink id, and
 * Drink wraps master data for the overload that takes a drink object.
 */
using App.Characters.Parameters;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players.Parameters;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.Vevevads;
using App.Players.Vevevads;
using App.Systems;
using Platform.Hosting;

namespace App.Tests.Player;

/// <summary>One drink at a time: a parameter drink decorates the maximum, a resurrection drink gives resurrections.</summary>
public sealed class VevevadBuffTests : IDisposable
{
    private static readonly ParameterEffectVevevadMasterData Vigour = new(401, null, new CalculateCharacterParameterData(new CharacterParameter(50f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Plus));
    /// <summary>
    /// The second value is move speed, so the base 3 becomes 3 * 2 = 6. The other factors are 1,
    /// which is neutral in a multiplication, as 0 is for the addition in Vigour.
    /// </summary>
    private static readonly ParameterEffectVevevadMasterData Swift = new(402, null, new CalculateCharacterParameterData(new CharacterParameter(1f, 2f, 1f, 1f, 1f, 1f), CalculateMethodType.Multiply));
    private static readonly ResurrectionVevevadMasterData Revive = new(406, null, 2);

    private readonly GameHost _host = GameHost.Create();
    private readonly SavedDrink _saved = new();
    private readonly PlayerParameterManagerController _controller = new(new Hundred());
    private readonly PlayerVevevadBuffManager _buff;

    public VevevadBuffTests()
    {
        _buff = new PlayerVevevadBuffManager(new VevevadDatabase([Vigour, Swift, Revive]), _saved, _controller);
        _controller.ParameterManager.RegisterParameterDecorator(_buff);
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);
    }

    public void Dispose()
    {
        _buff.Dispose();
        _controller.Dispose();
        _host.Dispose();
    }

    private CharacterParameterManager Parameters => _controller.ParameterManager;

    [Fact]
    public void A_parameter_drink_raises_the_maximum_and_fills_up_and_its_removal_takes_it_back()
    {
        // Health drops from 100 to 70 first, so that 150 after the drink proves a refill: adding
        // only the 50 would give 120.
        Parameters.ApplyToCurrentParameter(new CharacterParameter(30f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus, out _);

        _buff.ApplyVevevad(Vigour);
        Assert.Equal((150f, 150f, 401), (Parameters.MaxParameter.Health, Parameters.CurrentParameter.Health, _buff.ApplyingVevevadBuffId));

        _buff.RemoveVevevadEffect();
        Assert.Equal((100f, 100f, 0), (Parameters.MaxParameter.Health, Parameters.CurrentParameter.Health, _buff.ApplyingVevevadBuffId));
        Assert.False(_buff.HasDrink);
    }

    [Fact]
    public void A_second_drink_while_one_is_in_effect_changes_nothing()
    {
        _buff.ApplyVevevad(Vigour);
        _buff.ApplyVevevad(new Drink(Swift));

        Assert.Same(Vigour, _buff.ApplyingBuffVevevadData);
        // Swift would have made this 3 * 2 = 6.
        Assert.Equal(3f, Parameters.MaxParameter.MoveSpeed);
    }

    [Fact]
    public void A_resurrection_drink_of_two_gives_two_resurrections_and_frees_the_drink_slot_after_the_first()
    {
        _buff.ApplyVevevad(Revive);

        Assert.True(_buff.TryConsumeResurrectionPower());
        Assert.False(_buff.HasDrink);
        // HasDrink turns false at the first use, but the id stays 406 while one resurrection is
        // left, so the two cannot replace one another.
        Assert.Equal(406, _buff.ApplyingVevevadBuffId);
        Assert.True(_buff.TryConsumeResurrectionPower());
        Assert.False(_buff.TryConsumeResurrectionPower());
        Assert.Equal(0, _buff.ResurrectionCount.CurrentValue);
    }

    [Fact]
    public void A_new_drink_after_a_spent_resurrection_replaces_it_with_no_resurrections_left()
    {
        _buff.ApplyVevevad(Revive);
        _buff.TryConsumeResurrectionPower();

        _buff.ApplyVevevad(Swift);

        // Revive had one of its two resurrections left; the new drink drops it instead of carrying
        // it over, hence 0.
        Assert.Equal((0, 6f), (_buff.ResurrectionCount.CurrentValue, Parameters.MaxParameter.MoveSpeed));
        Assert.False(_buff.TryConsumeResurrectionPower());
    }

    [Fact]
    public void An_inactive_buff_does_not_decorate()
    {
        _buff.ApplyVevevad(Swift);

        _buff.DeActivate();

        Assert.Equal(CharacterParameter.FilledAllParameterBy(1f), _buff.Decorate(CharacterParameter.FilledAllParameterBy(1f)));
        // Deactivating does not recompute the maximum: it keeps the 6 worked out while the buff
        // was active, although Decorate now passes its input through.
        Assert.Equal(6f, Parameters.MaxParameter.MoveSpeed);
    }

    /// <summary>
    /// 999 is not in the database built in the constructor and 0 is the id for no drink; both load
    /// as an empty slot, not as an error.
    /// </summary>
    [Theory]
    [InlineData(401, 401)]
    [InlineData(999, 0)]
    [InlineData(0, 0)]
    public async Task Loading_restores_the_saved_drink_or_none(int savedId, int expected)
    {
        _saved.Id = savedId;

        await _buff.LoadByProvider();

        Assert.Equal(expected, _buff.ApplyingVevevadBuffId);
        Assert.Equal(expected != 0, _buff.HasDrink);
    }

    [Fact]
    public async Task Loading_a_game_replaces_the_drink_of_the_game_played_before()
    {
        _buff.ApplyVevevad(Vigour);
        _saved.Id = 402;

        await _buff.LoadByProvider();

        Assert.Same(Swift, _buff.ApplyingBuffVevevadData);
        // Health back at 100 shows that Vigour's 50 is gone, and 6 that Swift is in effect.
        // ApplyVevevad would have ignored the second drink; loading does not.
        Assert.Equal((100f, 6f), (Parameters.MaxParameter.Health, Parameters.MaxParameter.MoveSpeed));
    }

    private sealed class SavedDrink : IPlayerVevevadBuffRepository
    {
        public int Id { get; set; }

        public Task<int> FetchCurrentApllyingVevevadId() => Task.FromResult(Id);
    }

    private sealed class Drink(BaseVevevadMasterData data) : IVevevad
    {
        public BaseVevevadMasterData GetVevevadMasterData() => data;
    }

    private sealed class Hundred : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(new CharacterParameter(100f, 3f, 1f, 1f, 1f, 1f));

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());
    }
}
