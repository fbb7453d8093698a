/*
 * Checks enemy records, the database that looks them up and the parameter controller built from a
 * record. Test cases share three containers with distinct numbers, which Record wraps into a
 * record with or without the forced-easy flag. The controller tests pass a record through
 * EnemyParameterManagerController and read back its parameter and time-scale managers. One test
 * sets the difficulty on the statically reached GameMaster before and after a controller is built,
 * so the order of those assignments matters there.
 */
using App.Characters.Parameters;
using App.Enemies;
using App.Systems;
using Platform.Hosting;

namespace App.Tests.Enemies;

/// <summary>An enemy record's containers by difficulty, the database's ids, the parameters an enemy starts with, and the names' export.</summary>
public sealed class EnemyMasterDataTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    /// <summary>
    /// The containers differ in health (10, 20, 30) and time scale (0.9, 1, 1.1), so a value taken
    /// from the wrong one cannot match by chance.
    /// </summary>
    private readonly EnemyParameterContainer _easy = new(EnemyRig.Parameters(10f), default, EnemyRig.Parameters(10f), 0.9f);
    private readonly EnemyParameterContainer _normal = new(EnemyRig.Parameters(20f), default, EnemyRig.Parameters(20f), 1f);
    private readonly EnemyParameterContainer _hard = new(EnemyRig.Parameters(30f), default, EnemyRig.Parameters(30f), 1.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rows hold the forced flag, the difficulty asked for and the container expected. The
    /// container is given as a word because this property is static and cannot reach the instance
    /// fields; the test maps the word back.
    /// </summary>
    public static TheoryData<bool, GameDifficulty, string> Containers => new()
    {
        { false, GameDifficulty.Easy, "easy" },
        { false, GameDifficulty.Normal, "normal" },
        { false, GameDifficulty.Hard, "hard" },
        { true, GameDifficulty.Easy, "easy" },
        { true, GameDifficulty.Normal, "easy" },
        { true, GameDifficulty.Hard, "easy" },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void Each_difficulty_takes_its_own_container_or_the_easy_one_when_forced(bool forced, GameDifficulty difficulty, string expected)
    {
        var data = Record(forced);

        var container = data.GetParameterContainerBy(difficulty);

        Assert.Same(expected switch { "easy" => _easy, "normal" => _normal, _ => _hard }, container);
        Assert.Equal(container.MaxParameter, data.GetMaxParameterBy(difficulty));
        Assert.Equal(container.EnemyTimeScale, data.GetTimeScaleBy(difficulty));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_difficulty_outside_the_three_is_refused_forced_or_not(bool forced)
    {
        // Forcing easy does not bypass the range check: 3 throws even when the three named
        // difficulties would all give the easy container.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Record(forced).GetParameterContainerBy((GameDifficulty)3));

        Assert.Equal("gameDifficulty", error.ParamName);
    }

    [Fact]
    public void The_database_stamps_the_id_it_finds_a_record_under_and_gives_none_for_an_unknown_id()
    {
        var data = Record(false);
        var database = new EnemyDatabase(new Dictionary<int, EnemyMasterData> { [7] = data });
        // Being put in the database leaves the id at -1; the lookup below is what stamps 7 on the
        // record.
        Assert.Equal(-1, data.Id);

        Assert.Same(data, database.GetEnemyById(7));
        Assert.Equal(7, data.Id);
        Assert.Null(database.GetEnemyById(8));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(999, true)]
    public void An_id_is_valid_from_1_whether_or_not_a_record_has_it(int id, bool valid)
        => Assert.Equal(valid, new EnemyDatabase().IsValidId(id));

    [Fact]
    public void A_new_container_has_a_time_scale_of_1_and_zero_parameters()
    {
        var container = new EnemyParameterContainer();

        Assert.Equal((1f, default(CharacterParameter), default(CharacterParameter), default(CharacterParameter)),
            (container.EnemyTimeScale, container.MaxParameter, container.MinParameter, container.InitialParameter));
    }

    [Fact]
    public void An_enemy_starts_at_its_maximum_health_and_at_the_larger_of_its_initial_and_maximum_other_values()
    {
        // Health is capped by the maximum, 80 becoming 50, while the others take the larger value:
        // 4 over 2, 90 over 60, 1.5 over 1, and 1 over 0.5.
        var max = new CharacterParameter(50f, 2f, 90f, 1f, 1f, 1f);
        var initial = new CharacterParameter(80f, 4f, 60f, 1.5f, 0.5f, 1f);
        var container = new EnemyParameterContainer(max, default, initial);
        using var controller = new EnemyParameterManagerController(new EnemyMasterData(container, container, container));

        Assert.Equal(new CharacterParameter(50f, 4f, 90f, 1.5f, 1f, 1f), controller.ParameterManager.CurrentParameter);
        Assert.Equal(max, controller.ParameterManager.MaxParameter);
    }

    [Fact]
    public void The_difficulty_in_force_when_the_enemy_is_made_stays_its_own()
    {
        // Hard must be set before the controller is built, because that is when the difficulty is
        // read. The later switch to Easy leaves health at 30 and the time scale at 1.1.
        GameMaster.Instance.GameDifficulty = GameDifficulty.Hard;
        using var controller = new EnemyParameterManagerController(Record(false));
        GameMaster.Instance.GameDifficulty = GameDifficulty.Easy;

        Assert.Equal(30f, controller.ParameterManager.CurrentParameter.Health);
        Assert.Equal(1.1f, controller.TimeScaleManager.EnemyTimeScale);
        GameMaster.Instance.GameDifficulty = GameDifficulty.Normal;
    }

    [Fact]
    public void The_names_go_out_as_one_row_of_eight_languages_and_nothing_comes_back()
    {
        var data = EnemyRig.Data();

        Assert.Equal("GUID,FileName,JP,EN,ZH,KO,FR,DE,ES,IT", data.GetCsvHeader());
        // The file's id and name go out bare and the eight names quoted, in the header's order.
        Assert.Equal("g,Crab.json,\"テスト\",\"Test\",\"测试\",\"테스트\",\"Essai\",\"Test\",\"Prueba\",\"Prova\"", data.ToCsvColumn("g", "Crab.json"));
        // The fourth cell, under EN, holds "y", yet the English name is still "Test" afterwards:
        // reading a row changes nothing.
        data.FromCsvColumn(["g", "Crab.json", "x", "y", "x", "y", "x", "y", "x", "y"]);
        Assert.Equal("Test", data.EnemyName.English);
    }

    private EnemyMasterData Record(bool forced)
        => new(default, "prefabs/enemies/crab", 0, "enemies/icons/Crab", forced, _easy, _normal, _hard);
}
