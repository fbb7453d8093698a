/*
 * Two shakes with equal host seeds must give the same positions frame by frame, and a different
 * seed must give others. Each run uses a host of its own, so no random state carries over.
 */
using System.Numerics;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Core.Shake;

/// <summary>A shake left on its default source draws from the game's seeded one: the shaken rig carries the head.</summary>
public sealed class ShakeSeedTests
{
    [Fact]
    public void A_shake_repeats_with_the_games_seed_and_follows_it()
    {
        Assert.Equal(ShakeOf(seed: 11), ShakeOf(seed: 11));
        Assert.NotEqual(ShakeOf(seed: 11), ShakeOf(seed: 12));
    }

    private static List<Vector3> ShakeOf(int seed)
    {
        using var host = GameHost.Create(o => { o.FrameDelta = 0.125; o.Seed = seed; });
        host.Engine.Scenes.CreateScene("Shake");
        var shaker = new GameObject("rig").AddComponent<CameraShaker>();
        var target = new GameObject("camera", shaker.Transform).Transform;
        // The shaker's Random is deliberately left unassigned. With a decay of 1 and frames of
        // 0.125 s, trauma is still 0.5 after four frames, so each sample is taken while shaking.
        _ = shaker.InvokeShakeTask(target, 1f, 1f, CancellationToken.None);
        var positions = new List<Vector3>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            positions.Add(target.LocalPosition);
        }

        return positions;
    }
}
