using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Particles;

namespace Platform.Tests.Particles;

/// <summary>
/// The place a step emits from, taken past nodes at their parent's origin, is the one the emitter's own matrix gives,
/// to the bit, whatever the turns and scales between.
/// </summary>
public sealed class EmitterPositionTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(_ => { });

    public EmitterPositionTests() => _host.Engine.Scenes.CreateScene("Emitters");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 17)]
    [InlineData(4, 99)]
    [InlineData(5, 2024)]
    public void An_emitter_under_nodes_at_their_parents_origin_stands_where_its_matrix_puts_it(int depth, int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 300; round++)
        {
            var nodes = Chain(depth, random);
            var leaf = nodes[^1];
            var first = ParticleSystem.EmitterPosition(leaf);
            Assert.Equal(Bits(leaf.Position), Bits(first));

            // The root moves and a node between turns, leaving the chain's matrices out of date, as a shot's step does.
            nodes[0].Position += new Vector3(Number(random), Number(random), Number(random));
            nodes[random.Next(depth)].LocalRotation = Turn(random);
            var emitted = ParticleSystem.EmitterPosition(leaf);
            Assert.Equal(Bits(leaf.Position), Bits(emitted));
        }
    }

    // What the shortcut cannot vouch for: a zero coordinate (its sign), and rows that are not finite or could overflow.
    [Theory]
    [InlineData("zero coordinate")]
    [InlineData("negative zero coordinate")]
    [InlineData("infinite scale between")]
    [InlineData("turn not a number")]
    [InlineData("scales that overflow together")]
    [InlineData("root far out")]
    [InlineData("root not a number")]
    public void A_chain_the_shortcut_cannot_vouch_for_gives_the_matrix_s_numbers(string fault)
    {
        var root = new GameObject("root").Transform;
        root.LocalPosition = new Vector3(3f, -2f, 7.5f);
        root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, -1.1f, 0.3f);
        var middle = new GameObject("middle", root).Transform;
        middle.LocalRotation = Quaternion.CreateFromYawPitchRoll(-2.2f, 0.7f, 0.1f);
        var inner = new GameObject("inner", middle).Transform;
        var leaf = new GameObject("leaf", inner).Transform;
        switch (fault)
        {
            case "zero coordinate":
                root.LocalPosition = new Vector3(3f, 0f, 7.5f);
                break;
            case "negative zero coordinate":
                root.LocalPosition = new Vector3(-0f, -2f, 7.5f);
                break;
            case "infinite scale between":
                middle.LocalScale = new Vector3(1f, float.PositiveInfinity, 1f);
                break;
            case "turn not a number":
                inner.LocalRotation = new Quaternion(float.NaN, 0f, 0f, 1f);
                break;
            case "scales that overflow together":
                middle.LocalScale = new Vector3(1e20f, 1e20f, 1e20f);
                inner.LocalScale = new Vector3(-1e20f, 1e20f, 1e20f);
                break;
            case "root far out":
                root.LocalScale = new Vector3(3e38f, 1f, 1f);
                break;
            case "root not a number":
                root.LocalPosition = new Vector3(3f, float.NaN, 7.5f);
                break;
        }

        var emitted = ParticleSystem.EmitterPosition(leaf);
        Assert.Equal(Bits(leaf.Position), Bits(emitted));
    }

    // A chain of nodes, each at its parent's origin half the time (at -0 now and then), turned and scaled at random.
    private static Transform[] Chain(int length, Random random)
    {
        var nodes = new Transform[length];
        for (var i = 0; i < length; i++)
        {
            var t = i == 0 ? new GameObject("n0").Transform : new GameObject("n" + i, nodes[i - 1]).Transform;
            t.LocalPosition = i == 0 || random.Next(2) == 0
                ? new Vector3(Number(random), Number(random), Number(random))
                : random.Next(4) == 0 ? new Vector3(-0f, 0f, -0f) : Vector3.Zero;
            t.LocalRotation = Turn(random);
            t.LocalScale = new Vector3(Scale(random), Scale(random), Scale(random));
            nodes[i] = t;
        }

        return nodes;
    }

    private static float Number(Random random) => (float)((random.NextDouble() * 200.0) - 100.0);

    private static float Scale(Random random) => (float)((random.NextDouble() * 3.0) - 1.5);

    private static Quaternion Turn(Random random)
        => Quaternion.CreateFromYawPitchRoll((float)(random.NextDouble() * 7.0), (float)(random.NextDouble() * 7.0), (float)(random.NextDouble() * 7.0));

    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
