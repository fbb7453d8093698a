using System.Numerics;
using App.Damages;
using App.Magics;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Magic;

/// <summary>
/// A parried shot's homing, flown again and again as a pooled shot is: only its last flight steers it, a flight ended
/// or the shot's object gone steers it no more, and a shot parried many times steers as often as one parried once.
/// </summary>
public sealed class ReflectHomingTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.FrameDelta = 1.0 / 72.0;
        o.FixedDeltaTime = 1f / 72f;
    });

    public ReflectHomingTests() => _host.Engine.Scenes.CreateScene("Test");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Only_the_last_flight_steers_and_an_ended_flight_or_a_gone_shot_steers_no_more()
    {
        var (left, right) = _host.Run(() => (Point("Left", -5f), Point("Right", 5f)));
        var once = _host.Run(() => new Shot("Once"));
        var often = _host.Run(() => new Shot("Often"));

        _host.Run(() =>
        {
            once.Fly(right);
            for (var i = 0; i < 40; i++)
            {
                often.Fly(i % 2 == 0 ? left : right);
            }

            often.Fly(right);
        });
        _host.Step(10);
        Assert.NotEmpty(once.Steers);
        Assert.Equal(once.Steers.Count, often.Steers.Count);
        Assert.All(often.Steers, v => Assert.True(v.X > 0.99f, $"steered to {v}"));

        _host.Run(() =>
        {
            often.Homing.Deactivate();
            once.Fly(left);
            once.Steers.Clear();
            often.Steers.Clear();
        });
        _host.Step(10);
        Assert.Empty(often.Steers);
        Assert.NotEmpty(once.Steers);
        Assert.All(once.Steers, v => Assert.True(v.X < -0.99f, $"steered to {v}"));

        // The object goes at the end of the frame it is destroyed in.
        _host.Run(() => EngineObject.Destroy(once.Owner.GameObject));
        _host.Step(1);
        _host.Run(once.Steers.Clear);
        _host.Step(10);
        Assert.Empty(once.Steers);
    }

    private static DamageablePoint Point(string name, float x)
    {
        var point = new GameObject(name).AddComponent<DamageablePoint>();
        point.Transform.Position = new Vector3(x, 0f, 0f);
        return point;
    }

    private sealed class Shot
    {
        public Shot(string name)
        {
            Owner = new GameObject(name).AddComponent<DamageablePoint>();
        }

        public ReflectHoming Homing { get; } = new();

        public DamageablePoint Owner { get; }

        public List<Vector3> Steers { get; } = [];

        public void Fly(DamageablePoint target)
        {
            Owner.Transform.Position = Vector3.Zero;
            Homing.Activate(target, Owner, Owner.Transform, static () => 1f, Steers.Add);
        }
    }
}
