/*
 * Makes nodes with random poses, rebuilds a node's chain from its local poses and turns results
 * into bits for exact comparison. Tests make nodes with Node, change them, then compare the Bits
 * of a node with those of its Afresh copy. The random helpers draw in a fixed order, so a seed
 * gives the same poses each time.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>Random poses, copies of a node's chain made afresh and the bits of what a node gives, for transform tests.</summary>
internal static class TransformPoses
{
    public static Transform Node(string name, Transform? parent, Random random)
    {
        var t = parent is null ? new GameObject(name).Transform : new GameObject(name, parent).Transform;
        t.LocalPosition = new Vector3(Number(random), Number(random), Number(random));
        t.LocalRotation = Turn(random);
        t.LocalScale = new Vector3(Scale(random), Scale(random), Scale(random));
        return t;
    }

    // The same local poses copied onto new nodes, which keep nothing yet.
    public static Transform Afresh(Transform node)
    {
        // Goes up to the root first, so each copy is made under the copy of its parent. Siblings
        // and children are left out.
        var parent = node.Parent is { } p ? Afresh(p) : null;
        var copy = parent is null ? new GameObject("afresh " + node.GameObject.Name).Transform : new GameObject("afresh " + node.GameObject.Name, parent).Transform;
        copy.CopyLocalPose(node);
        return copy;
    }

    /// <summary>
    /// The added 0.1 keeps four zero draws from giving a zero quaternion, which Normalize would
    /// turn into NaN.
    /// </summary>
    public static Quaternion Turn(Random random)
        => Quaternion.Normalize(new Quaternion(Number(random), Number(random), Number(random), Number(random) + 0.1f));

    public static float Number(Random random) => (float)((random.NextDouble() * 40) - 20);

    /// <summary>
    /// Between 0.2 and 3.2 in size and never zero, so the matrices can be inverted; about one in
    /// six is negative, which mirrors the node. A draw of 0.5 gives 1.7.
    /// </summary>
    public static float Scale(Random random) => (float)(0.2 + (random.NextDouble() * 3)) * (random.Next(6) == 0 ? -1f : 1f);

    /// <summary>
    /// Bits tell +0 from -0, which == on floats does not.
    /// </summary>
    public static (int, int, int, int) Bits(Quaternion q)
        => (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    public static (int, int, int) Bits(Vector3 v)
        => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    public static int[] Bits(Matrix4x4 m)
    {
        var bits = new int[16];
        for (var i = 0; i < 16; i++)
        {
            // Row by row: i = 12 is row 3, column 0, which is M41, the X of the translation.
            bits[i] = BitConverter.SingleToInt32Bits(m[i / 4, i % 4]);
        }

        return bits;
    }
}
