/*
 * Plays the placed-magic scene for thirty simulated seconds and samples the dummies every half
 * second. For each dummy it notes when it was first seen slowed and first seen hit, and then
 * compares those times with windows that match the script's phases. Dummies are told apart by
 * their index after sorting by name.
 */
using App.DevTools;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.DevTools;

/// <summary>The placed-magic check: its scripted player's mines, turret, molotov and dome each reach the dummies meant for them.</summary>
public sealed class MagicPlacedCheckTests
{
    [Fact]
    public void The_scripted_player_s_mines_slow_the_walker_the_turret_and_the_fire_strike_ahead_and_the_dome_strikes_beside_the_player()
    {
        using var host = GameHost.Create(o =>
        {
            // Frame and physics steps are equal, so the two advance together.
            o.FrameDelta = 1.0 / 30.0;
            o.FixedDeltaTime = 1f / 30f;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(MagicPlacedCheckScene.Name, () => new DelegateSceneBuilder(MagicPlacedCheckScene.Build));
        });
        var failures = new List<Exception>();
        host.Engine.UnobservedException += failures.Add;
        var scene = host.LoadScene(MagicPlacedCheckScene.Name);
        // The ordinal sort fixes what the indexes below mean; a renamed dummy could move to
        // another window.
        var dummies = scene.FindAll<MagicPlacedCheckDummy>().OrderBy(static d => d.Name, StringComparer.Ordinal).ToArray();
        var firstSlowed = new double?[dummies.Length];
        var firstHit = new double?[dummies.Length];
        // Halves are exact in binary, so the loop takes exactly sixty samples and the last one is
        // at 30.0.
        for (var t = 0.5; t <= 30.0; t += 0.5)
        {
            host.StepSeconds(0.5);
            for (var i = 0; i < dummies.Length; i++)
            {
                // The first sample that finds the state is kept. A time is rounded up to its
                // sample: a slow that starts at 5.6 is noted as 6.0.
                firstSlowed[i] ??= dummies[i].IsSlowed ? t : null;
                firstHit[i] ??= dummies[i].Hits > 0 ? t : null;
            }
        }

        var report = string.Join("; ", dummies.Select((d, i) => $"{d.Name}: slowed {firstSlowed[i]}, hit {firstHit[i]}, hits {d.Hits}"));
        Assert.Empty(failures);
        // A time that stayed null matches no range pattern, so an event that never came fails here
        // with the report.
        Assert.True(firstSlowed[0] is > 5.5 and < 10.5, report);
        Assert.True(firstHit.Take(5).Any(static t => t is > 10.5 and < 17), report);
        Assert.True(firstHit[4] is > 18 and < 26, report);

        // The two beside the player stand out of the turret's and the fire's reach: only the dome strikes them, once.
        Assert.True(firstHit.Skip(5).All(static t => t is > 25 and <= 30), report);
        Assert.All(dummies.Skip(5), static d => Assert.Equal(1, d.Hits));
    }
}
