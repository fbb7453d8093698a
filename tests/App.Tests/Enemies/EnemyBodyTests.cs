/*
 * Spawns prefab enemies in an EnemyRig and checks what surrounds their fighting: hidden renderers,
 * the push out of the player's head, smoke puffs, music and sound banks. xUnit builds a new
 * instance of the class for each test, so each gets its own rig, disposed when it ends. What the
 * engine does over time shows only once the host is stepped, so those tests act, step and then
 * assert. The music tests drive a manager made by Found and read its requests back from the rig's
 * Music list.
 */
using App.Enemies;
using App.Enemies.Sounds;
using App.Systems.Audio;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Particles;
using Platform.Rendering;

namespace App.Tests.Enemies;

/// <summary>An enemy's smoke and hiding, the dungeon music as enemies find and lose the player, and the enemies' sounds.</summary>
public sealed class EnemyBodyTests : IDisposable
{
    private readonly EnemyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Hiding_switches_off_every_listed_renderer_and_showing_switches_them_back_on()
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        var smoke = enemy.GetComponent<SmokeEffectManager>()!;
        // Renderers on objects named "Frame" and "Fill" are left out of the expected set. The
        // count check below then fails if a part is added to the prefab without being listed in
        // its SmokeEffectManager.
        var renderers = enemy.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name is not "Frame" and not "Fill").ToArray();
        Assert.Equal(renderers.Length, smoke.MeshRenderers.Count);

        smoke.SetHidden(true);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        smoke.SetHidden(false);
        Assert.All(renderers, r => Assert.True(r.Enabled));
    }

    /// <summary>
    /// On the ground the rows lie about 0.36, 0, 0.81 and 1.34 from the head. The second has no
    /// direction to be pushed along, so the test asks only for the resulting distance, not for
    /// where the enemy ends up.
    /// </summary>
    [Theory]
    // where the crab stands, from the head seen from above -> pushed back
    [InlineData(0.3f, 0.2f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(-0.8f, 0.1f, true)]
    [InlineData(1.2f, -0.6f, false)]
    public void An_enemy_in_the_players_head_is_pushed_out_to_its_radius_and_a_margin_and_one_beyond_is_left_alone(float x, float z, bool pushed)
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        var head = Platform.Engine.EngineContext.Current.Rendering.MainCamera!.Transform.Position;
        var keepOut = enemy.GetComponent<EnemyHeadKeepOut>()!;
        // Only X and Z are taken from the head; Y stays 0, and the push must leave it there.
        var placed = new System.Numerics.Vector3(head.X + x, 0f, head.Z + z);
        enemy.Transform.Position = placed;
        _rig.Host.Step();

        var flat = new System.Numerics.Vector2(enemy.Transform.Position.X - head.X, enemy.Transform.Position.Z - head.Z);
        if (pushed)
        {
            Assert.Equal(keepOut.Radius + EnemyHeadKeepOut.Margin, flat.Length(), 3);
            Assert.Equal(0f, enemy.Transform.Position.Y);
        }
        else
        {
            // An enemy out of reach must keep its exact position, so no tolerance is given here.
            Assert.Equal(placed, enemy.Transform.Position);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_puff_of_smoke_plays_where_the_enemy_stands_and_removes_itself_unless_played_with_a_callback(bool withCallback)
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        enemy.Transform.Position = new System.Numerics.Vector3(3f, 0f, -2f);
        _rig.Host.Step();
        SmokeEffect? puff;
        var handed = new List<SmokeEffect>();
        if (withCallback)
        {
            // The callback case makes the puff itself and calls Play directly, because UseSmoke is
            // called without a callback and hands back no puff.
            puff = EngineObject.Instantiate(enemy.GetComponent<SmokeEffectManager>()!.SmokeObject!).GetComponent<SmokeEffect>()!;
            puff.Play(handed.Add);
        }
        else
        {
            enemy.GetComponent<SmokeEffectManager>()!.UseSmoke();
            // Single also proves that one call to UseSmoke makes exactly one puff.
            puff = _rig.Scene.FindAll<SmokeEffect>().Single();
            Assert.Equal(enemy.Transform.Position, puff.Transform.Position);
        }

        _rig.Host.Step();
        Assert.True(puff.Ps!.IsPlaying);
        _rig.Host.StepSeconds(3);

        // After three seconds the puff has ended in both cases. Without a callback it is
        // destroyed; with one it survives and is handed over exactly once, leaving its removal to
        // the receiver.
        Assert.Equal(!withCallback, puff.IsDestroyed);
        Assert.Equal(withCallback ? [puff] : [], handed);
    }

    /// <summary>
    /// In the second row one finder reports twice and a single loss still ends the battle music, so
    /// finders count by identity and not by number of reports. In the third a loss with no earlier
    /// find still asks for the dungeon music.
    /// </summary>
    public static TheoryData<string[], string[]> Findings => new()
    {
        // "+a" a finds the player, "-a" a loses her; the music asked for after each
        { ["+a", "+b", "-a", "-b"], ["Battle_Common", "Battle_Common", "Battle_Common", "Dungeon"] },
        { ["+a", "+a", "-a"], ["Battle_Common", "Battle_Common", "Dungeon"] },
        { ["-a"], ["Dungeon"] },
    };

    [Theory]
    [MemberData(nameof(Findings))]
    public void The_battle_music_plays_while_any_finder_sees_the_player_and_the_dungeon_music_once_none_does(string[] events, string[] music)
    {
        var finders = new Dictionary<char, Guid> { ['a'] = Guid.NewGuid(), ['b'] = Guid.NewGuid() };
        var manager = Found();
        // Making the manager already asks for the dungeon music. That first entry is skipped in
        // the comparison at the end.
        Assert.Equal(["play Dungeon"], _rig.Music);

        foreach (var e in events)
        {
            if (e[0] == '+')
            {
                manager.OnFound(finders[e[1]]);
            }
            else
            {
                manager.OnLost(finders[e[1]]);
            }
        }

        Assert.Equal(music.Select(m => "play " + m), _rig.Music.Skip(1));
    }

    [Fact]
    public void An_enemy_that_dies_while_it_sees_the_player_stops_seeing_her()
    {
        var manager = Found();
        var enemy = _rig.Spawn(EnemyRig.Data());
        var other = _rig.Spawn(EnemyRig.Data());
        manager.OnFound(enemy);
        manager.OnFound(other);
        // The other finder is lost first, so the enemy is the only one left and the closing "play
        // Dungeon" can come only from its death.
        manager.OnLost(other);

        enemy.Kill();

        Assert.Empty(manager.FoundedGuids);
        Assert.Equal("play Dungeon", _rig.Music[^1]);
    }

    [Fact]
    public void An_enemy_made_before_its_sheet_loaded_sounds_once_it_has_and_is_silent_again_once_it_is_released()
    {
        var enemy = _rig.Spawn("prefabs/enemies/fly");
        var proxy = enemy.GetComponentInChildren<EnemySoundPlayerProxy>()!;
        var source = enemy.GetComponentInChildren<Platform.Audio.AudioSource>()!;
        var loader = CueSheetLoader.For(_rig.Host.Engine);
        // The proxy is asked anew before the load, after it and after the unload, which shows that
        // it looks the bank up on each play and keeps no early result.
        Assert.Null(proxy.PlaySoundEffectBy(source, 0));

        loader.LoadCueSheetBy([CueSheet.SE_Fly]);
        Assert.NotNull(proxy.PlaySoundEffectBy(source, 0));
        loader.UnloadCueSheetBy([CueSheet.SE_Fly]);

        Assert.Null(proxy.PlaySoundEffectBy(source, 0));
    }

    [Fact]
    public void The_players_of_one_enemy_share_its_bank_each_on_its_own_source()
    {
        CueSheetLoader.For(_rig.Host.Engine).LoadCueSheetBy(CueSheet.SE_Crab);
        var players = _rig.Spawn("prefabs/enemies/crab").GetComponentsInChildren<CrabSoundPlayer>();

        Assert.Single(players.Select(p => p.SoundPlayerProxy).Distinct());
        Assert.Equal(players.Length, players.Select(p => p.SoundSource).Distinct().Count());
        // All players are started before any is checked, so one that cut off another by sharing
        // its source would be noticed.
        foreach (var player in players)
        {
            player.Play();
        }

        Assert.All(players, p => Assert.NotEqual(Platform.Audio.AudioPlayerStatus.Stop, p.SoundSource!.Player.Status));
    }

    [Fact]
    public void The_common_enemy_sheets_are_loaded_once_more_each()
    {
        var loader = CueSheetLoader.For(_rig.Host.Engine);
        // ToArray reads the counts now. A lazy Select would read them after the load, and the
        // comparison with one more each would fail.
        var before = EnemyCueSheetManager.CommonEnemyCueSheets.Select(loader.ReferenceCountOf).ToArray();

        EnemyCueSheetManager.LoadCommonEnemyCueSheets();

        Assert.Equal([CueSheet.SE_Crab, CueSheet.SE_Rogue], EnemyCueSheetManager.CommonEnemyCueSheets);
        Assert.Equal(before.Select(c => c + 1), EnemyCueSheetManager.CommonEnemyCueSheets.Select(loader.ReferenceCountOf));
    }

    [Fact]
    public void The_enemy_s_music_provider_holds_the_scene_s_music_player()
    {
        var enemy = _rig.Spawn("prefabs/enemies/dragon");

        Assert.Same(_rig.Context.Resolve<IBgmManager>(), enemy.GetComponent<EnemyBgmManagerProvider>()!.BgmManager);
    }

    /// <summary>
    /// Adds the manager through the container's IInstantiator so that it gets its dependencies,
    /// among them the music player that writes to the rig's list.
    /// </summary>
    private FoundByEnemyEventManager Found()
    {
        var go = new GameObject("finders");
        return _rig.Context.Resolve<IInstantiator>().AddComponent<FoundByEnemyEventManager>(go);
    }
}
