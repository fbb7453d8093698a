/*
 * Checks that the matrices a node keeps between reads never go out of date. The theory builds a
 * chain of three nodes, reads them so that values are kept, applies one kind of change through
 * Change and compares node and parent with copies made by Afresh. The fact covers many world-space
 * writes under one parent, where the parent's inverse is needed again and again. Poses come from
 * seeded generators, and comparisons are made on bits, so a result that is merely close fails.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using static Platform.Tests.Engine.TransformPoses;

namespace Platform.Tests.Engine;

/// <summary>
/// A node keeps its local matrix and the inverse of its world matrix between reads, and marks its subtree stale only
/// where it is not already: whatever moves it, its parents or its place in the tree, the next read gives to the bit
/// what a node made afresh with the same local poses gives.
/// </summary>
public sealed class TransformKeptMatricesTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(_ => { });

    public TransformKeptMatricesTests() => _host.Engine.Scenes.CreateScene("Kept matrices");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("nothing")]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("local pose")]
    [InlineData("world pose")]
    [InlineData("world position")]
    [InlineData("parent moved")]
    [InlineData("grandparent turned")]
    [InlineData("grandparent scaled")]
    [InlineData("reparented keeping the world pose")]
    [InlineData("reparented keeping the local pose")]
    public void After_any_change_the_matrices_are_those_of_a_node_made_afresh(string change)
    {
        // The length gives the same seed on every run, which a string hash code would not, as .NET
        // randomizes those per process. For "nothing" the seed is 7 * 7919 = 55433; texts of equal
        // length, such as "position" and "rotation", share one.
        var random = new Random(change.Length * 7919);
        for (var round = 0; round < 50; round++)
        {
            var grandparent = Node("grandparent", null, random);
            var parent = Node("parent", grandparent, random);
            var node = Node("node", parent, random);

            // Read, so that whatever is kept is kept; then changed, read between, so that kept values meet a change: the
            // matrices first, then the rotations alone, which leaves the matrices stale below clean rotations.
            for (var time = 0; time < 3; time++)
            {
                if (time == 1)
                {
                    _ = node.Rotation;
                    _ = parent.Rotation;
                }
                else
                {
                    _ = node.WorldToLocalMatrix;
                    _ = parent.WorldToLocalMatrix;
                }

                // The changes pile up on the same three nodes, so the second and third pass start
                // from the pose the one before left.
                Change(change, node, parent, grandparent, random);
                AssertSameAsAfresh(node);
                // The parent is checked as well, since a change to the node must leave it right
                // and a change to the grandparent must reach it.
                AssertSameAsAfresh(parent);
            }
        }
    }

    [Fact]
    public void Children_set_in_world_space_under_one_holder_land_where_they_were_put()
    {
        var random = new Random(5);
        var holder = Node("holder", null, random);
        var children = Enumerable.Range(0, 8).Select(i => Node("child" + i, holder, random)).ToArray();
        for (var step = 0; step < 20; step++)
        {
            // Turns the holder at steps 0, 5, 10 and 15. In between, 5 steps of 8 children make 40
            // writes against one unchanged holder, and the first write after a turn must not use
            // the old inverse.
            if (step % 5 == 0)
            {
                holder.LocalRotation = Turn(random);
            }

            foreach (var child in children)
            {
                var place = new Vector3(Number(random), Number(random), Number(random));
                child.Position = place;
                // The inverse is worked out anew from the holder's matrix for each child, so the
                // expected place owes nothing to an inverse the holder may have kept.
                var expected = Vector3.Transform(place, Inverse(holder.LocalToWorldMatrix));
                Assert.Equal(Bits(expected), Bits(child.LocalPosition));
            }
        }
    }

    private static void Change(string change, Transform node, Transform parent, Transform grandparent, Random random)
    {
        // Drawn before the switch, so three numbers are used up in each case, even where the place
        // goes unused. Moving this into the branches would change the poses that a seed gives.
        var place = new Vector3(Number(random), Number(random), Number(random));
        switch (change)
        {
            case "nothing":
                break;
            case "position":
                node.LocalPosition = place;
                break;
            case "rotation":
                node.LocalRotation = Turn(random);
                break;
            case "scale":
                node.LocalScale = new Vector3(Scale(random), Scale(random), Scale(random));
                break;
            case "local pose":
                node.SetLocalPositionAndRotation(place, Turn(random));
                break;
            case "world pose":
                node.SetPositionAndRotation(place, Turn(random));
                break;
            case "world position":
                node.Position = place;
                break;
            case "parent moved":
                parent.LocalPosition = place;
                break;
            case "grandparent turned":
                // Set in world space, though for a grandparent without a parent there is no pose
                // above it to take into account.
                grandparent.Rotation = Turn(random);
                break;
            case "grandparent scaled":
                grandparent.LocalScale = new Vector3(Scale(random), Scale(random), Scale(random));
                break;
            case "reparented keeping the world pose":
                // Switches between the two possible parents: the three passes of a round put the
                // node under grandparent, then parent, then grandparent again.
                node.SetParent(node.Parent == parent ? grandparent : parent, worldPositionStays: true);
                break;
            case "reparented keeping the local pose":
                node.SetParent(node.Parent == parent ? grandparent : parent, worldPositionStays: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    // The same local poses copied onto new nodes, which keep nothing yet.
    private static void AssertSameAsAfresh(Transform node)
    {
        // Afresh copies the local poses held now. This therefore tells whether the kept values fit
        // those poses, not whether a world-space write landed where it was asked to.
        var afresh = Afresh(node);
        Assert.Equal(Bits(afresh.LocalToWorldMatrix), Bits(node.LocalToWorldMatrix));
        Assert.Equal(Bits(afresh.WorldToLocalMatrix), Bits(node.WorldToLocalMatrix));
        // A fixed point with three different coordinates, so that mixed-up axes would show.
        var point = new Vector3(3f, -2f, 5f);
        Assert.Equal(Bits(afresh.InverseTransformPoint(point)), Bits(node.InverseTransformPoint(point)));
        Assert.Equal(Bits(afresh.Rotation), Bits(node.Rotation));
    }

    /// <summary>
    /// Identity stands in for a matrix that cannot be inverted. The holder does not get there: its
    /// scales are at least 0.2 in size, so its determinant is about 0.008 or more.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
