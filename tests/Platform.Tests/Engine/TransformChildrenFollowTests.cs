using System.Numerics;
using Platform.Engine;
using Platform.Hosting;

namespace Platform.Tests.Engine;

/// <summary>
/// Whatever a node's children come and go by, those it has when it moves follow it: a node that lost every child and
/// got another, or lost one of two, marks the ones it holds stale, and the ones that left are no longer marked by it.
/// </summary>
public sealed class TransformChildrenFollowTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(_ => { });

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
        var holder = Node("holder", null, 1);
        var node = Node("node", holder, 2);
        var first = Node("first", node, 3);
        var elsewhere = Node("elsewhere", null, 4);
        var second = change.Contains("of two", StringComparison.Ordinal) ? Node("second", node, 5) : null;
        var template = Node("template", null, 6);
        _ = Node("template child", template, 7);

        switch (change)
        {
            case "the only child reparented away, another made under it":
                first.SetParent(elsewhere);
                _ = Node("new", node, 8);
                break;
            case "the only child reparented away, another reparented under it":
                first.SetParent(elsewhere);
                Node("new", null, 8).SetParent(node, worldPositionStays: false);
                break;
            case "one of two children reparented away":
                first.SetParent(elsewhere);
                break;
            case "the only child destroyed, another made under it":
                EngineObject.DestroyImmediate(first.GameObject);
                _ = Node("new", node, 8);
                break;
            case "one of two children destroyed":
                EngineObject.DestroyImmediate(first.GameObject);
                break;
            case "a copy made under it":
                EngineObject.Instantiate(first.GameObject, node);
                break;
            case "made under it as a copy of a node with children":
                EngineObject.Instantiate(template.GameObject, node);
                break;
            default:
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
                    node.LocalRotation = Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.9f, 0.4f + move));
                    break;
                default:
                    holder.LocalScale = new Vector3(0.5f, 2f, 1.25f);
                    break;
            }

            AssertAllSameAsAfresh(holder);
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

    private static Transform Afresh(Transform node)
    {
        var parent = node.Parent is { } p ? Afresh(p) : null;
        var copy = parent is null ? new GameObject("afresh " + node.GameObject.Name).Transform : new GameObject("afresh " + node.GameObject.Name, parent).Transform;
        copy.CopyLocalPose(node);
        return copy;
    }

    private static Transform Node(string name, Transform? parent, int seed)
    {
        var random = new Random(seed);
        var t = parent is null ? new GameObject(name).Transform : new GameObject(name, parent).Transform;
        t.LocalPosition = new Vector3(Number(random), Number(random), Number(random));
        t.LocalRotation = Quaternion.Normalize(new Quaternion(Number(random), Number(random), Number(random), Number(random) + 0.1f));
        t.LocalScale = new Vector3(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble());
        return t;
    }

    private static float Number(Random random) => (float)((random.NextDouble() * 40) - 20);

    private static (int, int, int, int) Bits(Quaternion q)
        => (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    private static int[] Bits(Matrix4x4 m)
    {
        var bits = new int[16];
        for (var i = 0; i < 16; i++)
        {
            bits[i] = BitConverter.SingleToInt32Bits(m[i / 4, i % 4]);
        }

        return bits;
    }
}
