/*
 * Lets the scripted player of the ultimate check run for 26 seconds and counts the hits on its
 * dummies. The run is cut into three stretches, and the centre dummy's hits are read between them,
 * so that a rise can be put down to one ability.
 */
using App.DevTools;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.DevTools;

/// <summary>The ultimate check: its scripted player releases the three authored abilities in turn and each one strikes.</summary>
public sealed class UltimateCheckTests
{
    [Fact]
    public void The_scripted_player_releases_the_beams_the_swords_and_the_explosions_in_turn_and_each_strikes_a_dummy()
    {
        using var host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 30.0;
            o.FixedDeltaTime = 1f / 30f;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(UltimateCheckScene.Name, () => new DelegateSceneBuilder(UltimateCheckScene.Build));
        });
        var failures = new List<Exception>();
        // Subscribed before the scene loads, so that exceptions raised while loading are gathered
        // too.
        host.Engine.UnobservedException += failures.Add;
        var scene = host.LoadScene(UltimateCheckScene.Name);
        var dummies = scene.FindAll<UltimateCheckDummy>().OrderBy(static d => d.Name, StringComparer.Ordinal).ToArray();
        var centre = dummies.Single(static d => d.Name == "Dummy Centre");

        // Stretches of 7, 11 and 8 seconds follow the script's order; changing its timing means
        // moving these cuts as well.
        host.StepSeconds(7);
        var afterBeams = centre.Hits;
        var runner = scene.FindAll<UltimateCheckRunner>().Single();
        host.StepSeconds(11);
        var afterSwords = centre.Hits;
        // Read before the last stretch, so the 16 covers the time up to the end of the swords.
        var slashes = runner.SlashCount;
        host.StepSeconds(8);

        Assert.Empty(failures);
        Assert.Equal(14, afterBeams);
        Assert.True(afterSwords - afterBeams > 10, $"the swords struck the dummy {afterSwords - afterBeams} times");
        Assert.Equal(16, slashes);
        Assert.All(dummies, static d => Assert.True(d.Hits > 0, $"{d.Name} was never struck"));
        Assert.True(centre.Hits > afterSwords, "the explosions never reached the centre dummy");
    }
}
