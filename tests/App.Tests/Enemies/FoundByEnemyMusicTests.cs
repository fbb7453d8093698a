/*
 * Drives a FoundByEnemyEventManager with enemies spawned by the rig and a recorder in place of the
 * music player. The constructor hands the recorder to the manager through Contract before a test
 * reports anything. Each test then sends OnFound and OnLost by hand and reads the outcome from the
 * listed guids, the count of watched deaths and the cues played.
 */
using App.Enemies;
using App.Systems.Audio;
using kexo.BGM;
using Platform.Engine;

namespace App.Tests.Enemies;

/// <summary>
/// The dungeon music as enemies find and lose the player: each enemy's death is watched once, from its first report
/// until it dies or goes, however often it loses and finds her again in between.
/// </summary>
public sealed class FoundByEnemyMusicTests : IDisposable
{
    private readonly EnemyRig _rig = new();
    private readonly RecordingBgm _bgm = new();
    private readonly FoundByEnemyEventManager _manager;

    public FoundByEnemyMusicTests()
    {
        _manager = new GameObject("found by enemy").AddComponent<FoundByEnemyEventManager>();
        _manager.Contract(_bgm);
    }

    public void Dispose() => _rig.Dispose();

    public enum Ending
    {
        DiesWhileSeeing,
        DiesAfterLosing,
        GoesWithoutDying,
    }

    [Theory]
    [InlineData(Ending.DiesWhileSeeing, false, Cue.Dungeon)]
    [InlineData(Ending.DiesAfterLosing, false, Cue.Dungeon)]
    [InlineData(Ending.GoesWithoutDying, true, Cue.Battle_Common)]
    public void An_enemy_that_loses_and_finds_her_again_is_watched_once_and_dropped_when_it_dies_or_goes(Ending ending, bool stillListed, Cue last)
    {
        var enemy = _rig.Spawn(EnemyRig.Data());
        var other = _rig.Spawn(EnemyRig.Data());
        // Three rounds would leave extra watches if each report added one; the count of 2 asserted
        // below is one for each enemy.
        for (var i = 0; i < 3; i++)
        {
            _manager.OnFound(enemy);
            _manager.OnLost(enemy);
        }

        _manager.OnFound(other);
        _manager.OnLost(other);
        _manager.OnFound(enemy);
        Assert.Equal(2, _manager.WatchedCount);
        if (ending == Ending.DiesAfterLosing)
        {
            _manager.OnLost(enemy);
        }

        // Counted after the optional loss, so the comparison at the end measures only what the
        // ending itself plays.
        var played = _bgm.Played.Count;
        if (ending == Ending.GoesWithoutDying)
        {
            EngineObject.Destroy(enemy.GameObject);
            // Destroy needs a frame to take effect before the manager's state is read.
            _rig.Host.Step();
        }
        else
        {
            enemy.Kill();
        }

        Assert.Equal(stillListed, _manager.FoundedGuids.Contains(enemy.InstanceGuid));
        // The one still watched is the other enemy, which was lost but is alive.
        Assert.Equal(1, _manager.WatchedCount);
        Assert.Equal(last, _bgm.Played[^1]);

        // A death after the loss changes no music: the loss chose it already.
        Assert.Equal(ending == Ending.DiesWhileSeeing ? played + 1 : played, _bgm.Played.Count);
    }

    [Fact]
    public void An_enemy_found_after_its_death_is_dropped_at_once_and_not_watched()
    {
        var enemy = _rig.Spawn(EnemyRig.Data());
        // Killed before its first report, so no later death event can clear it: OnFound has to
        // notice by itself.
        enemy.Kill();

        _manager.OnFound(enemy);

        Assert.Empty(_manager.FoundedGuids);
        Assert.Equal(0, _manager.WatchedCount);
        Assert.Equal(Cue.Dungeon, _bgm.Played[^1]);
    }

    private sealed class RecordingBgm : IBgmManager
    {
        public List<Cue> Played { get; } = new();

        public void Play(Cue cue) => Played.Add(cue);

        public void Stop()
        {
        }
    }
}
