/*
 * Checks that setting a difficulty refills the player's parameters, and how damage, decorators,
 * death and failed fetches affect them. GameMaster.SetDifficulty is the trigger: the controller
 * then fetches the base and the minimum from the repository and passes them to its
 * ParameterManager. CountingRepository answers from fixed defines, counts the fetches and can be
 * told to fail. GameMaster is reached through a shared instance, so each test that needs a
 * difficulty sets its own.
 */
using App.Characters.Parameters;
using App.Players.Parameters;
using App.Players.Repositories.Parameters;
using App.Systems;
using Platform.Hosting;

namespace App.Tests.Player;

/// <summary>The player's parameters follow the difficulty: every setting refills them from the repository.</summary>
public sealed class PlayerParameterTests : IDisposable
{
    /// <summary>
    /// A define pairs the minimum with the base. Health is the first number of a CharacterParameter
    /// and differs between the three, so it tells which difficulty was applied.
    /// </summary>
    private static readonly PlayerParameterDefine Easy = new(CharacterParameter.BasicMinParameter(), new CharacterParameter(150f, 2.5f, 1f, 1.2f, 0.7f, 1.2f));
    private static readonly PlayerParameterDefine Normal = new(CharacterParameter.BasicMinParameter(), new CharacterParameter(100f, 2.5f, 1f, 1f, 1f, 1f));
    private static readonly PlayerParameterDefine Hard = new(new CharacterParameter(5f, 0f, 0f, 0.1f, 0.1f, 0.1f), new CharacterParameter(70f, 2.5f, 1f, 0.9f, 1.3f, 0.9f));

    /// <summary>
    /// Field initialisers run before the constructor body, so the host and the repository exist
    /// when the controller is made.
    /// </summary>
    private readonly GameHost _host = GameHost.Create();
    private readonly CountingRepository _repository = new(new DifficultyPlayerParameterDefines(Easy, Normal, Hard));
    private readonly PlayerParameterManagerController _controller;

    public PlayerParameterTests() => _controller = new PlayerParameterManagerController(_repository);

    public void Dispose()
    {
        // The controller is released while its host is still alive.
        _controller.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Until_the_first_difficulty_the_player_s_parameters_are_all_zero()
        => Assert.Equal(default, _controller.ParameterManager.MaxParameter);

    [Fact]
    public void Setting_hard_while_hurt_heals_to_the_maximum_of_the_hard_base_through_the_decorators()
    {
        var manager = _controller.ParameterManager;
        // The decorator adds 10 health to whatever base is fetched, so the maximum under Hard is
        // 70 + 10 = 80.
        manager.RegisterParameterDecorator(new PlusHealth(10f));
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);
        // The loss of 60 puts her below her maximum, without which the later refill would prove
        // nothing.
        manager.ApplyToCurrentParameter(new CharacterParameter(60f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus, out _);

        GameMaster.Instance.SetDifficulty(GameDifficulty.Hard);

        Assert.Equal(Hard.BaseParameter.OverwriteHealth(80f), manager.MaxParameter);
        // Both sides being equal means the damage is gone: a new difficulty refills her and does
        // not carry the loss over.
        Assert.Equal(manager.MaxParameter, manager.CurrentParameter);
        Assert.Equal(Hard.MinParameter, manager.MinParameter);
    }

    [Fact]
    public void Setting_the_same_difficulty_twice_updates_twice()
    {
        GameMaster.Instance.SetDifficulty(GameDifficulty.Easy);
        GameMaster.Instance.SetDifficulty(GameDifficulty.Easy);

        // Each setting reads the base and the minimum once, so two settings make 2 x 2 = 4
        // fetches, even with the difficulty unchanged.
        Assert.Equal(4, _repository.Fetches);
        Assert.Equal(150f, _controller.ParameterManager.CurrentParameter.Health);
    }

    [Fact]
    public void A_failed_fetch_leaves_the_parameters_as_they_were_and_is_reported()
    {
        var reported = new List<Exception>();
        _host.Engine.UnobservedException += reported.Add;
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);

        _repository.Failing = true;
        // The fetch fails inside the change, yet SetDifficulty itself does not throw; the error
        // goes to the host's unobserved exceptions.
        GameMaster.Instance.SetDifficulty(GameDifficulty.Hard);
        _host.Step();

        // One failed change gives one report, and the health of 100 below is still Normal's, not
        // Hard's 70.
        Assert.Single(reported);
        Assert.Equal(100f, _controller.ParameterManager.MaxParameter.Health);
    }

    [Fact]
    public void Death_stops_the_player_s_effects_and_a_restart_lets_them_run_again()
    {
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);
        var manager = _controller.ParameterManager;

        _controller.OnDiePlayer();
        // The out value is the change that was really applied: 0 of the 10 while she is dead, the
        // full 10 after the restart.
        manager.ApplyToCurrentParameter(new CharacterParameter(10f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus, out var whileDead);
        _controller.RequestRestart();
        manager.ApplyToCurrentParameter(new CharacterParameter(10f, 0f, 0f, 0f, 0f, 0f), CalculateMethodType.Minus, out var afterRestart);

        Assert.Equal((0f, 10f), (whileDead.Health, afterRestart.Health));
    }

    [Theory]
    [InlineData(GameDifficulty.Easy, 150f)]
    [InlineData(GameDifficulty.Normal, 100f)]
    [InlineData(GameDifficulty.Hard, 70f)]
    public void The_defines_answer_by_difficulty(GameDifficulty difficulty, float health)
        => Assert.Equal(health, new DifficultyPlayerParameterDefines(Easy, Normal, Hard).GetBaseParameterBy(difficulty).Health);

    [Fact]
    public void A_value_that_is_no_difficulty_is_refused_by_name()
    {
        var defines = new DifficultyPlayerParameterDefines(Easy, Normal, Hard);

        // Checking ParamName ties the exception to the difficulty argument and not to some other
        // range check further in.
        Assert.Equal("gameDifficulty", Assert.Throws<ArgumentOutOfRangeException>(() => defines.GetBaseParameterBy((GameDifficulty)3)).ParamName);
        Assert.Equal("gameDifficulty", Assert.Throws<ArgumentOutOfRangeException>(() => defines.GetMinParameterBy((GameDifficulty)3)).ParamName);
    }

    private sealed class CountingRepository(DifficultyPlayerParameterDefines defines) : IPlayerParameterRepository
    {
        public int Fetches { get; private set; }

        public bool Failing { get; set; }

        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Fetch(() => defines.GetBaseParameterBy(gameDifficulty));

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => Fetch(() => defines.GetMinParameterBy(gameDifficulty));

        private Task<CharacterParameter> Fetch(Func<CharacterParameter> read)
        {
            // Counted before the outcome is chosen, so failed fetches count too.
            Fetches++;
            // A failure comes back as a faulted task and not as a throw from the call, the way an
            // asynchronous read would fail. The defines are not read in that case.
            return Failing ? Task.FromException<CharacterParameter>(new IOException("no parameters")) : Task.FromResult(read());
        }
    }

    private sealed class PlusHealth(float health) : IParameterDecorator
    {
        public CharacterParameter Decorate(CharacterParameter sourceParameter) => sourceParameter.OverwriteHealth(sourceParameter.Health + health);
    }
}
