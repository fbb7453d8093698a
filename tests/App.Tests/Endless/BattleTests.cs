/*
 * Drives the battle manager of an endless run through whole battles and checks the result, the
 * notices logged, the time bonus, the clock and the release of enemy pools. A test prepares a
 * battle with NextBattle, launches it with Start, which returns a task still running, then kills
 * waves while the host steps and collects the outcome with Finish. The order matters: the battle's
 * waves are read from CurrentBattleInfo, which is there once NextBattle has run. The rig's log is
 * the shared record in which fakes write what they were asked.
 */
using App.Characters.Parameters;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using App.EndlessDungeon.UI.Battles;
using Platform.Engine;
using static App.EndlessDungeon.Enemies.Waves.EndlessDungeonEnemyGroupType;

namespace App.Tests.Endless;

/// <summary>A run's battles: the waves one after another with their notices, won, lost by death or retire, and timed.</summary>
public sealed class BattleTests : IDisposable
{
    /// <summary>
    /// The single entry in the first buff list is what lifts maximum health from 100 to 150 in the
    /// second battle; the other two lists are empty, so they add nothing.
    /// </summary>
    private readonly EndlessRig _rig = new(buffs: new EndlessDungeonEnemyBuffSettings([new(1, 50)], [], []));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_battle_fights_its_waves_in_order_each_announced_and_buffed_and_when_all_are_down_adds_the_time_bonus_and_shows_the_clear()
    {
        NextBattle();
        NextBattle();
        Assert.Equal(2, _rig.Battle.CurrentBattleCount);
        // The block is switched on by hand so that the check after Start proves that starting a
        // battle lifts it.
        GlobalParameterEffectBlocker.EnableBlock();
        var waves = _rig.Battle.CurrentBattleInfo.Waves.Select(w => w.Name).ToArray();
        // The rig names groups by kind and number, such as "NormalEnemy2". Which number is drawn
        // depends on the seeded random, so the last character is cut off and only the kinds are
        // compared.
        Assert.Equal(["NormalEnemy", "StrongEnemy"], waves.Select(w => w[..^1]));

        var battle = Start();
        Assert.False(GlobalParameterEffectBlocker.IsBlocking);
        Assert.Equal(BattleState.Playing, _rig.Battle.State.CurrentValue);
        var fought = new List<string>();
        foreach (var _ in waves)
        {
            _rig.Host.StepUntil(() => _rig.Wave() is not null, 60);
            fought.Add(_rig.Wave()!.GameObject.Name);
            // The buff level of the second stage is 1: half as much health again.
            Assert.All(_rig.WaveEnemies(), e => Assert.Equal(150f, e.ParameterManager!.MaxParameter.Health));
            _rig.ClearWave();
        }

        Assert.True(Finish(battle));
        Assert.Equal(waves, fought);
        Assert.Equal(BattleState.Finished, _rig.Battle.State.CurrentValue);
        Assert.False(_rig.Battle.BattleTimer.IsActive);
        // The filter drops other log entries, such as player restarts. What remains is one redraw
        // of the pockets, one start notice for each of the two waves and a single clear notice.
        Assert.Equal(["pockets redrawn", "notice OnStart", "notice OnStart", "notice OnClear"], _rig.Log.Where(l => l.StartsWith("notice", StringComparison.Ordinal) || l == "pockets redrawn"));
        // The 60 is the standard time in the rig's default wave settings, and each second left is
        // worth 3 points, rounded up: 20.5 seconds elapsed leaves 39.5, which gives 118.5 and so
        // 119.
        Assert.Equal((int)MathF.Ceiling((60f - _rig.Battle.BattleTimer.ElapsedTimeSecond) * 3f), _rig.Score.BuildScoreData().TimeBonusScore);
        Assert.True(_rig.Score.BuildScoreData().TimeBonusScore > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Her_death_or_the_runs_exit_in_the_last_wave_loses_the_battle_with_the_defeat_notice_no_time_bonus_and_the_wave_left_standing(bool retire)
    {
        NextBattle();
        var battle = Start();
        _rig.ClearWave();
        // Waits for the second wave to stand before the loss is triggered, so there are living
        // enemies for the final check to find.
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length > 0, 60);
        _rig.Host.Run(() =>
        {
            if (retire)
            {
                _rig.Battle.ShouldExit();
            }
            else
            {
                _rig.BattlePlayer.Die();
            }
        });

        Assert.False(Finish(battle));
        // Being the last log entry also shows that nothing else was announced after the defeat.
        Assert.Equal("notice OnDefeat", _rig.Log[^1]);
        Assert.Equal(0, _rig.Score.BuildScoreData().TimeBonusScore);
        Assert.NotEmpty(_rig.WaveEnemies());
        Assert.Equal(BattleState.Finished, _rig.Battle.State.CurrentValue);
    }

    /// <summary>
    /// The fake player keeps her death in a ReplaySubject, which hands it to later subscribers too.
    /// A battle listening to that same subject would be lost at once; RequestRestart puts a fresh
    /// one in its place.
    /// </summary>
    [Fact]
    public void An_exit_asked_before_the_battle_is_forgotten_when_it_starts_and_a_death_of_an_earlier_life_does_not_count()
    {
        NextBattle();
        _rig.Host.Run(() => _rig.Battle.ShouldExit());
        _rig.BattlePlayer.Die();
        NextBattle();

        var battle = Start();
        _rig.ClearWave();
        _rig.ClearWave();

        Assert.True(Finish(battle));
    }

    [Fact]
    public void A_battle_whose_scene_goes_ends_lost_at_once_without_a_notice()
    {
        NextBattle();
        using var scene = new CancellationTokenSource();
        var battle = _rig.Host.Run(() => _rig.Battle.StartBattle(scene.Token, _rig.EnemyParent).AsTask());
        _rig.Host.StepUntil(() => _rig.WaveEnemies().Length > 0, 60);
        // Start notices may already be in the log, so the count before the cancel is the baseline
        // and an equal count afterwards means that no notice was added.
        var notices = _rig.Log.Count(l => l.StartsWith("notice", StringComparison.Ordinal));

        scene.Cancel();

        // Cancelling the scene's token yields a plain false result; a cancelled task would make
        // the await throw instead.
        Assert.False(Finish(battle));
        Assert.Equal(notices, _rig.Log.Count(l => l.StartsWith("notice", StringComparison.Ordinal)));
        Assert.Equal(BattleState.Finished, _rig.Battle.State.CurrentValue);
    }

    [Fact]
    public void A_battle_of_no_waves_is_won_at_once_with_its_time_bonus_and_the_clear()
    {
        using var rig = new EndlessRig(waves: new EndlessDungeonWaveEnemySettings([new(0, 30, [])]));
        rig.Battle.Initialize();
        rig.Host.Await(rig.Battle.UpdateToNextBattle());

        Assert.True(rig.Host.Await(rig.Host.Run(() => rig.Battle.StartBattle(CancellationToken.None, rig.EnemyParent).AsTask()), 10));
        Assert.Equal("notice OnClear", rig.Log[^1]);
        // The bonus is 30 seconds times 3. Because of the rounding up it stays 90 only while less
        // than a third of a second has run on the clock.
        Assert.Equal(90, rig.Score.BuildScoreData().TimeBonusScore);
    }

    [Fact]
    public void The_battle_count_marks_the_first_battle_and_the_clock_counts_only_battles_keeping_its_time_until_the_run_ends()
    {
        // The property is sampled before any battle, in the first and in the second, which gives
        // true, true, false.
        var firsts = new List<bool> { _rig.Battle.IsFirstBattle };
        NextBattle();
        firsts.Add(_rig.Battle.IsFirstBattle);
        _rig.Host.StepSeconds(1);
        Assert.Equal(0f, _rig.Battle.BattleTimer.ElapsedTimeSecond);

        var battle = Start();
        _rig.Host.StepSeconds(2);
        _rig.ClearWave();
        _rig.ClearWave();
        Finish(battle);
        var afterFirst = _rig.Battle.BattleTimer.ElapsedTimeSecond;
        Assert.InRange(afterFirst, 2f, 3f);
        _rig.Host.StepSeconds(1);
        Assert.Equal(afterFirst, _rig.Battle.BattleTimer.ElapsedTimeSecond);
        Assert.Equal((int)afterFirst, _rig.BattlePlayer.TimerTexts[^1]);
        // No second is sent twice: the text changes only when the whole second does, as in 0, 1,
        // 2, and not on every frame.
        Assert.Equal(_rig.BattlePlayer.TimerTexts.Distinct(), _rig.BattlePlayer.TimerTexts);

        NextBattle();
        firsts.Add(_rig.Battle.IsFirstBattle);
        battle = Start();
        _rig.ClearWave();
        _rig.ClearWave();
        Finish(battle);
        Assert.True(_rig.Battle.BattleTimer.ElapsedTimeSecond > afterFirst);

        _rig.Host.Run(() => _rig.Battle.OnExitFromEndlessDungeon());
        Assert.Equal([true, true, false], firsts);
        Assert.Equal(0, _rig.BattlePlayer.TimerTexts[^1]);
        Assert.False(_rig.Builder.IsHoldingEnemyGroups);
    }

    /// <summary>
    /// A battle's pool lives in the persistent scene, so it does not go away with a stage and has
    /// to be released explicitly. A frame is stepped after each release before the pools are
    /// counted.
    /// </summary>
    [Fact]
    public void Each_battle_releases_the_pool_of_the_one_before_and_the_run_end_releases_the_last()
    {
        NextBattle();
        var pools = _rig.Host.Run(() => _rig.Host.Engine.Scenes.PersistentScene.FindAll<EndlessDungeonStageEnemyGroups>().ToArray());
        Assert.Single(pools);
        NextBattle();
        _rig.Host.Step();

        Assert.True(pools[0].IsDestroyed);
        Assert.Single(_rig.Host.Run(() => _rig.Host.Engine.Scenes.PersistentScene.FindAll<EndlessDungeonStageEnemyGroups>().ToArray()));
        _rig.Host.Run(() => _rig.Battle.OnExitFromEndlessDungeon());
        _rig.Host.Step();
        Assert.Empty(_rig.Host.Run(() => _rig.Host.Engine.Scenes.PersistentScene.FindAll<EndlessDungeonStageEnemyGroups>().ToArray()));
    }

    /// <summary>
    /// The first call also initializes the buffs and the battle manager, recognised by a battle
    /// count of 0. Each call then advances the buff phase before preparing the battle, so two calls
    /// give battle 2 at buff level 1.
    /// </summary>
    private void NextBattle()
    {
        if (_rig.Battle.CurrentBattleCount == 0)
        {
            _rig.Host.Run(() =>
            {
                _rig.Buffs.Initialize();
                _rig.Battle.Initialize();
            });
        }

        _rig.Host.Run(() => _rig.Buffs.OnGotoNextPhase());
        _rig.Host.Await(_rig.Host.Run(() => _rig.Battle.UpdateToNextBattle().AsTask()));
    }

    /// <summary>
    /// The task is handed back unawaited, because the battle only progresses while the test steps
    /// the host and kills waves.
    /// </summary>
    private Task<bool> Start() => _rig.Host.Run(() => _rig.Battle.StartBattle(CancellationToken.None, _rig.EnemyParent).AsTask());

    private bool Finish(Task<bool> battle) => _rig.Host.Await(battle, 600);
}
