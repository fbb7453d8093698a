/*
 * Plays the developer test scene in a host without a window loop and watches a walker, a spark
 * fountain and a trailing orb. Values are gathered frame by frame in one loop, then judged at the
 * end together with the last frame's trails and particles.
 */
using System.Numerics;
using App.DevTools;
using App.Systems.Boot;
using Platform.Hosting;
using Platform.Navigation;
using Platform.Particles;

namespace App.Tests.DevTools;

public sealed class TestSceneEffectsTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.FrameDelta = 1.0 / 60.0;
        o.Installers.Add(new StartupServicesInstaller());
        o.Scenes.Register(TestScene.Name, TestScene.Build);
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_walker_goes_to_and_fro_round_the_wall_while_the_sparks_burst_and_the_orb_trails()
    {
        var scene = _host.LoadScene(TestScene.Name);
        var agent = scene.Find("Walker")!.GetComponent<NavMeshAgent>()!;
        var sparks = scene.Find("Spark Fountain")!.GetComponent<ParticleSystem>()!;
        var reachedFar = false;
        var cameBack = false;
        var mostSparks = 0;
        // At 1/60 second a frame, 900 frames are 15 seconds of play.
        for (var frame = 0; frame < 900; frame++)
        {
            _host.Step();
            var p = agent.Transform.Position;
            // The wall is centred on z = -4 and grown by 0.3: x within 2.1 and z between -4.45 and
            // -3.55 is forbidden.
            Assert.False(MathF.Abs(p.X) < 1.8f + 0.3f && MathF.Abs(p.Z + 4f) < 0.15f + 0.3f, $"the walker went into the wall at {p}");
            reachedFar |= p.Z < -5.4f;
            // Being on the near side counts only after the far side was reached, so the starting
            // position cannot pass for a return.
            cameBack |= reachedFar && p.Z > -2.6f;
            mostSparks = Math.Max(mostSparks, sparks.ParticleCount);
        }

        Assert.True(reachedFar && cameBack, "the walker did not patrol both sides of the wall");
        Assert.True(mostSparks >= 70, $"at most {mostSparks} sparks were out");
        Assert.Contains(_host.LastFrame.Trails, t => t.Source.Name == "Orb");
        Assert.True(_host.LastFrame.Particles.Count >= 2);
    }
}
