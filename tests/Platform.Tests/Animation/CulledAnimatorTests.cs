using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Animation;

/// <summary>
/// A culled animator keeps a box round its renderers while they stay where they are under it: whatever brings one of
/// them into view after some frames out of it must be seen in the next frame, as a test of each renderer would see it.
/// </summary>
public sealed class CulledAnimatorTests : AnimationScene
{
    // The eye stands at z = 5 and looks on down +z: the parts start round the origin, behind it.
    private static readonly Vector3 Ahead = new(0f, 0f, 15f);

    [Theory]
    [InlineData("its part moved")]
    [InlineData("the part's holder moved")]
    [InlineData("the part's holder turned")]
    [InlineData("its part grown")]
    [InlineData("its part given a larger mesh")]
    [InlineData("a part ahead given its first mesh")]
    [InlineData("its part moved to another holder")]
    [InlineData("the animator moved")]
    [InlineData("the eye turned")]
    public void A_culled_animator_is_seen_in_the_frame_a_part_comes_into_view(string change)
    {
        var (animator, holder, part, eye) = Figure();
        var renderer = part.GetComponent<MeshRenderer>()!;
        var ahead = new GameObject("ahead holder", animator.Transform);
        ahead.Transform.LocalPosition = Ahead;
        if (change == "the part's holder turned")
        {
            part.Transform.LocalPosition = -Ahead;
        }
        else if (change == "a part ahead given its first mesh")
        {
            renderer.Mesh = null;
            part.Transform.LocalPosition = Ahead;
        }

        Host.Step(3);
        Assert.True(animator.IsCulled);

        switch (change)
        {
            case "its part moved":
                part.Transform.LocalPosition = Ahead;
                break;
            case "the part's holder moved":
                holder.Transform.LocalPosition = Ahead;
                break;
            case "the part's holder turned":
                holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case "its part grown":
                part.Transform.LocalScale = new Vector3(40f);
                break;
            case "its part given a larger mesh":
                renderer.Mesh = Mesh.Create("wide", [new Vector3(-40f, -1f, -40f), new Vector3(40f, 1f, 40f), new Vector3(0f, 1f, 40f)], [0, 1, 2]);
                break;
            case "a part ahead given its first mesh":
                renderer.Mesh = Mesh.Box;
                break;
            case "its part moved to another holder":
                part.Transform.SetParent(ahead.Transform, worldPositionStays: false);
                break;
            case "the animator moved":
                animator.Transform.Position = Ahead;
                break;
            default:
                eye.Transform.LookAt(Vector3.Zero);
                break;
        }

        Host.Step(1);
        Assert.False(animator.IsCulled);
    }

    // A box half a metre along its holder, which turns it 45° and doubles it: its centre lies 0.707 right of and above
    // the holder, its corners 1.414 above and below that. Moved 10 m ahead of a 90° lens after frames out of view, it
    // is out of view once its lowest corner is above the top side where its far face lies, at a height of 11 (the
    // holder above 11.707), or its highest below the bottom side there (the holder below -13.121). A hair either side
    // of each, and well clear of them.
    [Theory]
    [InlineData(11.697f, false)]
    [InlineData(11.717f, true)]
    [InlineData(-13.111f, false)]
    [InlineData(-13.131f, true)]
    [InlineData(6f, false)]
    [InlineData(20f, true)]
    public void A_turned_and_grown_part_brought_near_a_side_of_the_view_is_seen_as_its_corners_say(float height, bool culled)
    {
        var (animator, holder, part, eye) = Figure();
        eye.Transform.Position = Vector3.Zero;
        eye.Transform.LookAt(new Vector3(0f, 0f, -10f));
        var camera = eye.GetComponent<Camera>()!;
        camera.FieldOfView = 90f;
        camera.FarClipPlane = 50f;
        animator.Transform.Position = new Vector3(0f, 100f, -10f);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        holder.Transform.LocalScale = new Vector3(2f);
        part.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Host.Step(3);
        Assert.True(animator.IsCulled);

        animator.Transform.Position = new Vector3(0f, 0f, -10f);
        for (var frame = 0; frame < 3; frame++)
        {
            Host.Step(1);
            Assert.Equal(culled, animator.IsCulled);
        }
    }

    [Fact]
    public void A_copy_of_a_culled_animator_watches_its_own_parts()
    {
        var (animator, _, part, _) = Figure();
        Host.Step(3);
        var copy = EngineObject.Instantiate(animator.GameObject).GetComponent<Animator>()!;
        var copiedPart = copy.Transform.Find("holder/part")!;
        Host.Step(3);
        Assert.True(animator.IsCulled);
        Assert.True(copy.IsCulled);

        copiedPart.LocalPosition = Ahead;
        Host.Step(1);
        Assert.False(copy.IsCulled);
        Assert.True(animator.IsCulled);

        part.Transform.LocalPosition = Ahead;
        Host.Step(1);
        Assert.False(animator.IsCulled);
    }

    // A part whose scale another animator holds still is watched by that one before the culled animator could watch it:
    // moving it into view must be seen all the same.
    [Fact]
    public void A_part_another_animator_holds_still_is_seen_when_moved_into_view()
    {
        var (animator, _, part, _) = Figure();
        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        var grow = Clip("Grow", 0.25f, false, Curve("scale.x", (0f, 1f), (0.25f, 2f)));
        var inner = part.AddComponent<Animator>();
        inner.Controller = Controller([], [State("Grow", "Grow")], grow);
        Host.Step(6);
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        Host.Step(3);
        Assert.True(animator.IsCulled);
        Assert.Equal(2f, part.Transform.LocalScale.X);

        part.Transform.LocalPosition = Ahead;
        Host.Step(1);
        Assert.False(animator.IsCulled);
        Assert.Equal(2f, part.Transform.LocalScale.X);
    }

    // An animator culled whole, turning a bare child while seen, a holder under it, a boxed part under that, and an eye
    // looking away from them.
    private static (Animator Animator, GameObject Holder, GameObject Part, GameObject Eye) Figure()
    {
        var clip = Clip("Spin", 1f, true, Curve("spinner", "rotation.y", (0f, 0f), (1f, 360f)));
        var animator = Animate(Controller([], [State("Spin", "Spin")], clip));
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        _ = new GameObject("spinner", animator.Transform);
        var holder = new GameObject("holder", animator.Transform);
        var part = new GameObject("part", holder.Transform);
        part.AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 0f, 5f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 10f));
        eye.AddComponent<Camera>();
        return (animator, holder, part, eye);
    }
}
