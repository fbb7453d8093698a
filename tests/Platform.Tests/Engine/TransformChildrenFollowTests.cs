/*
 * Checks that a move reaches the children a node has at that moment, after its set of children was
 * changed in one of several ways. The test builds a small tree, applies the change named by the
 * case, then three times reads everything, moves a node and compares. ReadAll brings the kept
 * values up to date, and AssertAllSameAsAfresh compares them with copies from TransformPoses that
 * have nothing kept. The read has to come before the move, or a child that was never marked stale
 * could pass unnoticed.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using static Platform.Tests.Engine.TransformPoses;

namespace Platform.Tests.Engine;

/// <summary>
/// Whatever a node's children come and go by, those it has when it moves follow it: a node that lost every child and
/// got another, or lost one of two, marks the ones it holds stale, and the ones that left are no longer marked by it.
/// </summary>
public sealed class TransformChildrenFollowTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(_ => { });

    /// <summary>
    /// The field initializer has run by now, so the host exists. xUnit makes a new instance for
    /// each case, which gives each its own host and scene.
    /// </summary>
    public TransformChildrenFollowTests() => _host.Engine.Scenes.CreateScene("Children follow");

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("the only child reparented away, another made under it")]
    [InlineData("the only child reparented away, another reparented under it")]
    [InlineData("one of two children reparented away")]
    [InlineData("the only child destroyed, another made under it")]
    [InlineData("one of two children destroyed")]
    [InlineData("a copy made under it")]
    [InlineData("made under it as a copy of a node with children")]
    public void Children_held_when_the_node_moves_follow_it(string change)
    {
        var holder = Node("holder", null, new Random(1));
        var node = Node("node", holder, new Random(2));
        var first = Node("first", node, new Random(3));
        var elsewhere = Node("elsewhere", null, new Random(4));
        // Only the two cases with "of two" in their text get a second child; in the others first
        // is the only child before the change.
        var second = change.Contains("of two", StringComparison.Ordinal) ? Node("second", node, new Random(5)) : null;
        var template = Node("template", null, new Random(6));
        _ = Node("template child", template, new Random(7));

        switch (change)
        {
            case "the only child reparented away, another made under it":
                first.SetParent(elsewhere);
                _ = Node("new", node, new Random(8));
                break;
            case "the only child reparented away, another reparented under it":
                first.SetParent(elsewhere);
                Node("new", null, new Random(8)).SetParent(node, worldPositionStays: false);
                break;
            case "one of two children reparented away":
                first.SetParent(elsewhere);
                break;
            case "the only child destroyed, another made under it":
                // Destroyed at once, since the test never steps the host and the child must be
                // gone before the moves start.
                EngineObject.DestroyImmediate(first.GameObject);
                _ = Node("new", node, new Random(8));
                break;
            case "one of two children destroyed":
                EngineObject.DestroyImmediate(first.GameObject);
                break;
            case "a copy made under it":
                EngineObject.Instantiate(first.GameObject, node);
                break;
            case "made under it as a copy of a node with children":
                // The copy brings a child of its own, so the mark has to travel two levels below
                // node, while first stays as its sibling.
                EngineObject.Instantiate(template.GameObject, node);
                break;
            default:
                // A case text without a branch fails here instead of passing with nothing changed.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }

        // Read clean everywhere, then moved from above: every node below must be worked out again.
        for (var move = 0; move < 3; move++)
        {
            ReadAll(holder);
            ReadAll(elsewhere);
            switch (move)
            {
                case 0:
                    holder.LocalPosition += new Vector3(1.5f, -2f, 0.25f);
                    break;
                case 1:
                    // Moves node itself rather than its parent, so holder must keep its values. As
                    // move is 1 here, W is 1.4 before normalizing.
                    node.LocalRotation = Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.9f, 0.4f + move));
                    break;
                default:
                    holder.LocalScale = new Vector3(0.5f, 2f, 1.25f);
                    break;
            }

            AssertAllSameAsAfresh(holder);
            // Nothing here moves elsewhere, so a child that went to it must keep its pose while
            // its former parents move.
            AssertAllSameAsAfresh(elsewhere);
        }
    }

    private static void ReadAll(Transform node)
    {
        _ = node.LocalToWorldMatrix;
        _ = node.Rotation;
        foreach (var child in node.Children)
        {
            ReadAll(child);
        }
    }

    /// <summary>
    /// Walks the whole subtree. The copies form a separate chain from a new root, so making them
    /// does not alter the Children being enumerated.
    /// </summary>
    private static void AssertAllSameAsAfresh(Transform node)
    {
        var afresh = Afresh(node);
        Assert.Equal(Bits(afresh.LocalToWorldMatrix), Bits(node.LocalToWorldMatrix));
        Assert.Equal(Bits(afresh.Rotation), Bits(node.Rotation));
        foreach (var child in node.Children)
        {
            AssertAllSameAsAfresh(child);
        }
    }
}
