/*
 * Builds the same pile of boxes and spheres in separate hosts and demands the same final state
 * from each. Settle makes a host, lets some earlier bodies live and go, drops the pile, and
 * returns text lines that outlive the host. The theory runs it once with no earlier bodies and
 * once with the given number, so the case of 0 checks plain repeatability and 7 and 40 check
 * independence from history.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class RepeatabilityTests
{
    private const float Step = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void A_pile_of_bodies_falls_the_same_way_whatever_the_world_held_before(int bodiesBefore)
    {
        // Bodies made and gone before the pile change the order in which the pile's contacts are first found.
        var first = Settle(0);
        var again = Settle(bodiesBefore);

        Assert.Equal(first, again);
    }

    // Where each body of a tumbling pile is after two seconds, to the bit.
    private static List<string> Settle(int bodiesBefore)
    {
        using var host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = Step;
            // A frame as long as the fixed step makes each frame advance the simulation by one
            // step.
            o.FrameDelta = Step;
        });
        host.Engine.Scenes.CreateScene("Physics");
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(20f, 1f, 20f);

        var before = new List<GameObject>();
        for (var i = 0; i < bodiesBefore; i++)
        {
            var go = new GameObject($"before{i}");
            // Rows of five at x 5 to 9 stand over the floor but clear of the pile, which starts
            // between x -0.7 and 0.65.
            go.Transform.Position = new Vector3(5f + (i % 5), 0.5f + (i / 5), 5f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            before.Add(go);
        }

        host.Step(10);
        foreach (var go in before)
        {
            EngineObject.Destroy(go);
        }

        var pile = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var go = new GameObject($"body{i}");
            // Four columns and six layers: i = 23 starts at x 0.65, y 3.15, z 0.3.
            go.Transform.Position = new Vector3(((i % 4) * 0.45f) - 0.7f, 0.4f + ((i / 4) * 0.55f), ((i % 3) * 0.3f) - 0.3f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.21f, i * 0.13f);
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.5f);
            }
            else
            {
                go.AddComponent<SphereCollider>().Radius = 0.22f;
            }

            go.AddComponent<Rigidbody>();
            pile.Add(go.Transform);
        }

        host.Step(120);
        return pile.ConvertAll(static t => $"{t.GameObject.Name} {Bits(t.Position.X)} {Bits(t.Position.Y)} {Bits(t.Position.Z)} {Bits(t.Rotation.W)}");

        // Hex of the raw bits lets no rounding hide a difference in the last bit.
        static string Bits(float f) => BitConverter.SingleToUInt32Bits(f).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }
}
