/*
 * Checks that PositionOnly gives the same bits as Position. The theory builds random chains with
 * Chain and compares the two on the leaf, before and after its ancestors move; the fact uses
 * signed zeros and a tiny number. In both, PositionOnly is read first and stored, because reading
 * Position first would leave the matrix worked out and the shorter way untested.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;

namespace Platform.Tests.Engine;

/// <summary>A node's position worked out without its own matrix is the one its matrix gives, to the bit.</summary>
public sealed class TransformPositionTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(_ => { });

    public TransformPositionTests() => _host.Engine.Scenes.CreateScene("Positions");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 42)]
    [InlineData(4, 1234)]
    public void The_position_alone_matches_the_matrix_under_turned_scaled_and_moving_parents(int depth, int seed)
    {
        var random = new Random(seed);
        for (var round = 0; round < 200; round++)
        {
            // One node more than the depth, so the leaf always has a parent. At depth 1 the parent
            // nodes[^2] and the root nodes[0] are the same node.
            var nodes = Chain(depth + 1, random);
            var leaf = nodes[^1];

            var alone = leaf.PositionOnly;
            Assert.Equal(Bits(leaf.Position), Bits(alone));

            // The parent moves on: the position alone follows it, and again matches the matrix worked out afresh.
            nodes[^2].LocalRotation = Turn(random);
            nodes[0].Position += new Vector3(Number(random), Number(random), Number(random));
            alone = leaf.PositionOnly;
            Assert.Equal(Bits(leaf.Position), Bits(alone));
            // Asks once more now that Position has been read, so the answer is also checked with
            // the matrix up to date.
            Assert.Equal(Bits(leaf.Position), Bits(leaf.PositionOnly));
        }
    }

    [Fact]
    public void A_root_and_a_node_at_its_parents_origin_keep_their_exact_numbers()
    {
        var root = new GameObject("root").Transform;
        // Adding +0 to -0 gives +0, so a needless sum on the way would show in the bits of X.
        root.LocalPosition = new Vector3(-0f, 1e-30f, -7.5f);
        var child = new GameObject("child", root).Transform;
        child.LocalPosition = new Vector3(-0f, 0f, -0f);
        // A node's own scale has no part in its own position, so these uneven factors must leave
        // no trace.
        child.LocalScale = new Vector3(2f, 0.5f, -1f);

        Assert.Equal(Bits(new Vector3(-0f, 1e-30f, -7.5f)), Bits(root.PositionOnly));
        var alone = child.PositionOnly;
        Assert.Equal(Bits(child.Position), Bits(alone));
    }

    private static Transform[] Chain(int length, Random random)
    {
        var nodes = new Transform[length];
        for (var i = 0; i < length; i++)
        {
            var t = i == 0 ? new GameObject("n0").Transform : new GameObject("n" + i, nodes[i - 1]).Transform;
            t.LocalPosition = new Vector3(Number(random), Number(random), Number(random));
            t.LocalRotation = Turn(random);
            t.LocalScale = new Vector3(Scale(random), Scale(random), Scale(random));
            nodes[i] = t;
        }

        return nodes;
    }

    private static Quaternion Turn(Random random)
        => Quaternion.Normalize(new Quaternion(Number(random), Number(random), Number(random), Number(random) + 0.1f));

    // Ordinary distances, with now and then one small enough to lose bits against the others.
    private static float Number(Random random) => (float)((random.NextDouble() * 40) - 20) * (random.Next(5) == 0 ? 1e-4f : 1f);

    private static float Scale(Random random) => (float)(0.2 + (random.NextDouble() * 3)) * (random.Next(6) == 0 ? -1f : 1f);

    private static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
