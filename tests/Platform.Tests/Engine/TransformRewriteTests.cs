/*
 * Checks that writing a pose a node already holds changes nothing that can be read, while a write
 * that differs by a single bit counts as a move. The first test mixes rewrites and real moves over
 * a chain of four nodes and compares with copies made by Afresh. The next two look at
 * WorldVersion, which must change with a move and stay put on a rewrite. The last one counts
 * watcher calls, which come with both kinds of write.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using static Platform.Tests.Engine.TransformPoses;

namespace Platform.Tests.Engine;

/// <summary>
/// A node written again with the pose it already holds keeps what it worked out, and only then: every read after any mix
/// of such writes, real moves and moves of its parents gives to the bit what a node made afresh gives, a written signed
/// zero or NaN payload shows in the matrix, and its watcher hears of every write.
/// </summary>
public sealed class TransformRewriteTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(_ => { });

    public TransformRewriteTests() => _host.Engine.Scenes.CreateScene("Rewrites");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("local pose")]
    [InlineData("world position")]
    [InlineData("world rotation")]
    [InlineData("world pose")]
    public void Writes_of_the_held_pose_among_real_moves_leave_every_read_as_made_afresh(string rewrite)
    {
        // The same on each run: "scale" gives 5 * 104729 = 523645.
        var random = new Random(rewrite.Length * 104729);
        for (var round = 0; round < 40; round++)
        {
            var grandparent = Node("grandparent", null, random);
            var parent = Node("parent", grandparent, random);
            var node = Node("node", parent, random);
            var child = Node("child", node, random);
            for (var step = 0; step < 12; step++)
            {
                // Clean, stale or half stale (rotations read alone) when written again.
                switch (random.Next(3))
                {
                    case 0:
                        _ = child.LocalToWorldMatrix;
                        break;
                    case 1:
                        _ = child.Rotation;
                        break;
                }

                // Rewriting the parent puts the child two levels below the write, where kept
                // values depend on more than the written node.
                Rewrite(rewrite, random.Next(2) == 0 ? node : parent);
                AssertSameAsAfresh(child);
                AssertSameAsAfresh(node);

                // A real move somewhere above or at the node, so that a rewrite cannot hide a stale matrix.
                var moved = random.Next(4) switch { 0 => grandparent, 1 => parent, 2 => node, _ => child };
                switch (random.Next(3))
                {
                    case 0:
                        moved.LocalPosition += new Vector3(Number(random), 0f, 0f);
                        break;
                    case 1:
                        moved.LocalRotation = Turn(random);
                        break;
                    default:
                        moved.LocalScale = new Vector3(Scale(random), Scale(random), Scale(random));
                        break;
                }

                AssertSameAsAfresh(child);
            }
        }
    }

    [Theory]
    [InlineData(0x0000_0000u, 0x8000_0000u)] // +0 then -0
    [InlineData(0x8000_0000u, 0x0000_0000u)]
    [InlineData(0x7FC0_0000u, 0x7FC0_0001u)] // two NaN payloads
    [InlineData(0xFFC0_0000u, 0x7FC0_0000u)]
    public void A_value_equal_in_arithmetic_but_not_in_bits_is_a_move(uint heldBits, uint writtenBits)
    {
        // float.Equals takes +0 and -0 as equal, and also two NaNs with different bits. Comparing
        // poses that way would skip the write, and the old bits would stay in the matrix.
        var held = BitConverter.UInt32BitsToSingle(heldBits);
        var written = BitConverter.UInt32BitsToSingle(writtenBits);
        var root = new GameObject("root").Transform;
        var child = new GameObject("child", root).Transform;
        root.LocalPosition = new Vector3(held, 1f, 2f);
        root.LocalScale = new Vector3(held, 1f, 1f);
        // Works out the matrices of both nodes, so the writes below meet kept values that have to
        // be dropped.
        _ = child.LocalToWorldMatrix;
        var version = root.WorldVersion;

        root.LocalPosition = new Vector3(written, 1f, 2f);
        // M41 holds the X of the translation, and the root has no parent, so the written bits must
        // come through unaltered.
        Assert.Equal(BitConverter.SingleToInt32Bits(written), BitConverter.SingleToInt32Bits(root.LocalToWorldMatrix.M41));
        Assert.Equal(BitConverter.SingleToInt32Bits(written), BitConverter.SingleToInt32Bits(root.Position.X));
        Assert.NotEqual(version, root.WorldVersion);

        root.LocalScale = new Vector3(written, 1f, 1f);
        // With a zero or NaN scale the world matrix has no proper inverse. The child is still held
        // to the bits that a fresh copy gives for it.
        AssertSameAsAfresh(child);
    }

    [Fact]
    public void Only_a_write_that_changes_the_pose_counts_as_a_move_of_the_world_matrix()
    {
        var random = new Random(3);
        var parent = Node("parent", null, random);
        var node = Node("node", parent, random);
        // Read before the version is taken, so that there is a worked-out matrix for the rewrites
        // to keep.
        _ = node.LocalToWorldMatrix;
        var version = node.WorldVersion;

        node.LocalPosition = node.LocalPosition;
        node.LocalRotation = node.LocalRotation;
        node.LocalScale = node.LocalScale;
        node.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
        // A rewrite of the parent must not count as a move of the node below it either.
        parent.LocalPosition = parent.LocalPosition;
        Assert.Equal(version, node.WorldVersion);

        // A position one bit off the one held, with the rotation held: a move.
        var held = node.LocalPosition;
        // Adding 1 to the bits gives the neighbouring float, one step further from zero: 1.5
        // becomes about 1.5000001. The rotation is unchanged, so the position alone must make this
        // a move.
        node.SetLocalPositionAndRotation(held with { Z = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(held.Z) + 1) }, node.LocalRotation);
        Assert.NotEqual(version, node.WorldVersion);
        AssertSameAsAfresh(node);
    }

    [Fact]
    public void The_watcher_hears_of_every_write_whether_or_not_it_moves_the_node()
    {
        var random = new Random(11);
        var node = Node("node", Node("parent", null, random), random);
        var watcher = new CountingWatcher();
        // Set after Node has written the starting pose, so those writes are not in the count.
        node.Watcher = watcher;

        node.LocalPosition = node.LocalPosition;
        node.LocalRotation = node.LocalRotation;
        node.LocalScale = node.LocalScale;
        node.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
        // Four writes, four calls: setting position and rotation together counts once, not twice.
        Assert.Equal(4, watcher.Calls);

        node.LocalPosition += Vector3.UnitX;
        // Changes the rotation alone, and the next line the position alone; each is still one
        // call, which brings the total from 4 to 7.
        node.SetLocalPositionAndRotation(node.LocalPosition, Turn(random));
        node.SetLocalPositionAndRotation(node.LocalPosition + Vector3.UnitY, node.LocalRotation);
        Assert.Equal(7, watcher.Calls);
    }

    private static void Rewrite(string rewrite, Transform node)
    {
        switch (rewrite)
        {
            case "position":
                node.LocalPosition = node.LocalPosition;
                break;
            case "rotation":
                node.LocalRotation = node.LocalRotation;
                break;
            case "scale":
                node.LocalScale = node.LocalScale;
                break;
            case "local pose":
                node.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
                break;
            case "world position":
                // Going through world space may round the local position to other bits. The test
                // still holds then, because the fresh copy takes the local pose as it is after the
                // write.
                node.Position = node.Position;
                break;
            case "world rotation":
                node.Rotation = node.Rotation;
                break;
            case "world pose":
                node.SetPositionAndRotation(node.Position, node.Rotation);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(rewrite), rewrite, null);
        }
    }

    private static void AssertSameAsAfresh(Transform node)
    {
        // The copy shares no kept values with the node. Reading the node here also brings it up to
        // date, so the state the next write meets depends on these calls.
        var afresh = Afresh(node);
        Assert.Equal(Bits(afresh.LocalToWorldMatrix), Bits(node.LocalToWorldMatrix));
        Assert.Equal(Bits(afresh.WorldToLocalMatrix), Bits(node.WorldToLocalMatrix));
        Assert.Equal(Bits(afresh.Rotation), Bits(node.Rotation));
        Assert.Equal(Bits(afresh.Position), Bits(node.Position));
        Assert.Equal(Bits(afresh.PositionOnly), Bits(node.PositionOnly));
    }

    private sealed class CountingWatcher : IObjectWatcher
    {
        /// <summary>
        /// Goes up by one per notification and is never reset, so the expected counts add up over a
        /// test.
        /// </summary>
        public int Calls { get; private set; }

        public void OnWatchedChanged() => Calls++;
    }
}
