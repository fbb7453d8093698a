/*
 * Checks the health bar of a spawned crab by changing one input and reading the view: forced
 * health changes drive the gauge's FillAmount, the main camera's position drives the bar's
 * rotation and scale, and HideHealth drives the canvas alpha. The gauge follows a health change at
 * once, while turning, scaling and fading need the host to be stepped first.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Enemies;
using App.Enemies.HealthBars;
using App.Players.Cameras;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Tests.Enemies;

/// <summary>An enemy's bar: its gauge in whole health points, its turn to the player's head, and its hide.</summary>
public sealed class EnemyHealthBarTests : IDisposable
{
    private readonly EnemyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fill is health rounded up to a whole point, over 40: 39.5 gives 40/40 = 1, 20.4 gives 21/40
    /// = 0.525 and 21.2 gives 22/40 = 0.55. Only a health of exactly 0 empties the bar.
    /// </summary>
    public static TheoryData<float[], float[]> Gauges => new()
    {
        // health after each change (of a maximum of 40), the gauge after each
        { [39.5f, 39f], [1f, 39f / 40f] },
        { [20f, 20.4f, 21.2f], [0.5f, 0.525f, 0.55f] },
        { [39.9f, 0f], [1f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_gauge_follows_the_health_rounded_up_over_the_maximum(float[] healths, float[] gauges)
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        var image = Gauge(enemy);
        Assert.Equal(1f, image.FillAmount);

        for (var i = 0; i < healths.Length; i++)
        {
            // The changes build on one another on the same enemy, and the gauge is read without a
            // host step between.
            enemy.ParameterManager!.ParameterForceChangeTo(EnemyRig.Parameters(healths[i]));
            Assert.Equal(gauges[i], image.FillAmount, 4);
        }
    }

    [Fact]
    public void A_bar_over_a_maximum_health_of_zero_shows_empty_and_one_without_a_view_is_left_alone()
    {
        using var parameters = new CharacterParameterManager(default, default, []);
        // The view is borrowed from a crab, whose gauge starts full, so the 0 read at the end must
        // have been written by the manager under test.
        var view = _rig.Spawn("prefabs/enemies/crab").GetComponentInChildren<EnemyHealthBarView>()!;
        var withView = new GameObject("bar").AddComponent<EnemyHealthBarManager>();
        withView.HealthView = view;
        var bare = new GameObject("bare").AddComponent<EnemyHealthBarManager>();

        withView.Initialize(parameters);
        // This manager has no HealthView; it passes if neither Initialize nor the health change
        // below throws.
        bare.Initialize(parameters);
        parameters.ParameterForceChangeTo(new CharacterParameter(5f, 0f, 0f, 0f, 0f, 0f));

        Assert.Equal(0f, view.HealthGaugeImage!.FillAmount);
    }

    [Fact]
    public void The_bar_keeps_facing_the_player_s_head_as_she_walks_round_the_enemy_until_its_turner_goes()
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        var bar = enemy.GetComponentInChildren<EnemyHealthBarRotation>()!;
        var head = _rig.Context.Resolve<IMainCameraRig>().Camera.Transform;

        foreach (var place in new[] { new Vector3(0f, 1.6f, 5f), new Vector3(5f, 1.6f, 0f), new Vector3(-3f, 3f, -4f) })
        {
            head.Position = place;
            _rig.Host.Step();
            // The bar faces with its Back axis. A dot product above 0.999 allows about 2.5 degrees
            // of error.
            Assert.True(Vector3.Dot(bar.Transform.Back, Vector3.Normalize(place - bar.Transform.Position)) > 0.999f, $"the bar does not face {place}");
        }

        // Only the turning component is destroyed. The step lets that take effect before the
        // rotation is recorded, and the head then moves to show that nothing follows it any more.
        EngineObject.Destroy(bar);
        _rig.Host.Step();
        var turned = bar.Transform.Rotation;
        head.Position = new Vector3(0f, 1.6f, 5f);
        _rig.Host.Step(2);
        Assert.Equal(turned, bar.Transform.Rotation);
    }

    /// <summary>
    /// The size factor is distance / 3, capped at 1: 1.5 metres gives 0.5, while 3 and 6 metres
    /// both give 1.
    /// </summary>
    [Theory]
    // metres from the head to the bar -> its size against the authored one
    [InlineData(6f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(1.5f, 0.5f)]
    public void Nearer_the_head_than_three_metres_the_bar_shrinks_with_the_distance(float distance, float size)
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        var bar = enemy.GetComponentInChildren<EnemyHealthBarRotation>()!;
        var head = _rig.Context.Resolve<IMainCameraRig>().Camera.Transform;
        // Ten metres is beyond the shrinking range, so the scale read after this step is the
        // authored one.
        head.Position = bar.Transform.Position + new Vector3(0f, 0f, 10f);
        _rig.Host.Step();
        var authored = bar.Transform.LocalScale;

        head.Position = bar.Transform.Position + new Vector3(0f, 0f, distance);
        _rig.Host.Step();

        Assert.Equal(authored.X * size, bar.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The wait is counted in enemy time. At scale 1, 4.5 seconds cover the wait and the fade; at
    /// 0.5 they are only 2.25 seconds, so the bar is still opaque; at 0 the wait never ends.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.5, 0f)]
    [InlineData(0.5f, 4.5, 1f)]
    [InlineData(0f, 10, 1f)]
    public void A_hide_waits_three_seconds_on_the_enemy_s_clock_then_fades_the_bar_out(float clockScale, double seconds, float alpha)
    {
        var enemy = _rig.Spawn("prefabs/enemies/crab");
        var view = enemy.GetComponentInChildren<EnemyHealthBarView>()!;
        view.Clock!.LocalTimeScale = clockScale;

        // Started without awaiting, because the hide only advances while the host is stepped.
        view.HideHealth(CancellationToken.None).Forget();
        _rig.Host.StepSeconds(seconds);

        Assert.Equal(alpha, view.CanvasGroup!.Alpha, 3);
    }

    private static Image Gauge(EnemyCore enemy) => enemy.GetComponentInChildren<EnemyHealthBarView>()!.HealthGaugeImage!;
}
