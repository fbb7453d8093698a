/*
 * Runs the player magic check scene on a simulated host and watches what its director makes the
 * player's magic manager do. Each test loads the scene, steps twice before reading the director's
 * manager, subscribes to its streams, then steps until the goal is met or a frame limit runs out.
 * The host runs at 72 frames a second, so limits written as 72 * n mean n simulated seconds.
 * Exceptions nobody observed are collected from before the scene loads and must be none at the
 * end.
 */
using App.DevTools;
using App.Magics;
using App.Magics.Players;
using App.Systems.Boot;
using Platform.Hosting;
using R3;

namespace App.Tests.Magic.Player;

/// <summary>The player magic check runs the game's magic side through a round: primary, homing volley, skill switch, dry run and reload.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class PlayerMagicCheckTests
{
    [Fact]
    public void One_round_of_the_check_fires_the_primary_lands_a_homing_volley_on_the_post_switches_skills_and_reloads_a_dry_gauntlet()
    {
        using var host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.FixedDeltaTime = 1f / 72f;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(PlayerMagicCheck.Name, PlayerMagicCheck.Build);
        });
        var failures = new List<Exception>();
        host.Engine.UnobservedException += failures.Add;
        var scene = host.LoadScene(PlayerMagicCheck.Name);
        var director = Assert.Single(scene.FindAll<PlayerMagicCheckDirector>());
        host.Step(2);
        var manager = Assert.IsType<PlayerMagicManager>(director.Manager);
        var emitted = new List<int>();
        var selected = new List<int>();
        var lowest = int.MaxValue;
        var reloaded = false;
        using var emits = manager.OnEmitMagic.Subscribe(m => emitted.Add(m.Id));
        using var selections = manager.MagicEmittersManager.SelectingSkillMagicIndex.Subscribe(selected.Add);
        var cartridges = director.Cartridges!.CurrentHandCartridgesManager;

        for (var frame = 0; frame < 72 * 16 && !reloaded; frame++)
        {
            host.Step();
            var remain = cartridges.RemainCartridgeCount.CurrentValue;
            lowest = Math.Min(lowest, remain);
            // A full magazine counts as a reload only after the count has been seen at 0; without
            // that condition the loop would end on the first frame, while the gauntlet is still
            // full.
            reloaded = lowest == 0 && remain == cartridges.MaxCartridgeCount;
        }

        // Only the first three casts are fixed, since more may follow before the reload. The
        // selections below are compared whole, so one extra switch fails the test.
        Assert.Equal([PlayerMagicCheckDirector.PrimaryMagicId, PlayerMagicCheckDirector.PrimaryMagicId, PlayerMagicCheckDirector.HomingMagicId], emitted.Take(3));
        Assert.True(director.Hits >= 3, $"{director.Hits} hits on the post");
        Assert.Equal([0, 1, 0], selected);
        Assert.True(reloaded);
        Assert.Empty(failures);
    }

    [Fact]
    public void After_the_first_round_the_check_equips_and_fires_every_magic_the_player_can_own()
    {
        using var host = Host();
        var failures = new List<Exception>();
        host.Engine.UnobservedException += failures.Add;
        var director = Assert.Single(host.LoadScene(PlayerMagicCheck.Name).FindAll<PlayerMagicCheckDirector>());
        host.Step(2);
        using var database = MagicDatabase.Load(host.Engine.Assets, MagicFamilies.CreateRegistry());
        // Only ids below 1000 are expected to be cast; the other entries in the database are left
        // out of the goal.
        var castable = database.Contents.Keys.Where(id => id < 1000).ToHashSet();
        var emitted = new HashSet<int>();
        using var emits = director.Manager!.OnEmitMagic.Subscribe(m => emitted.Add(m.Id));

        // Stops as soon as each castable id has been seen, with 90 simulated seconds as the limit.
        for (var frame = 0; frame < 72 * 90 && !castable.IsSubsetOf(emitted); frame++)
        {
            host.Step();
        }

        // Set equality also fails when an id outside the castable set was emitted, and the message
        // names the step the director had reached.
        Assert.True(castable.SetEquals(emitted), $"emitted {string.Join(",", emitted)}; failures {string.Join(" | ", failures)}; at {director.StepName}");
        Assert.Equal(castable.Order(), emitted.Order());
        Assert.Empty(failures);
    }

    private static GameHost Host() => GameHost.Create(o =>
    {
        o.FrameDelta = 1.0 / 72.0;
        o.FixedDeltaTime = 1f / 72f;
        o.Installers.Add(new StartupServicesInstaller());
        o.Scenes.Register(PlayerMagicCheck.Name, PlayerMagicCheck.Build);
    });
}
