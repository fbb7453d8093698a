using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

// A collider with no rigid body follows its transform at each step, moved, turned or both at once.
public sealed class StaticMoveTests : PhysicsScene
{
    private static readonly Quaternion Across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    // Straight down through a point: whether the bar lies under it.
    private bool Covers(Vector3 point) => Physics.Raycast(point + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_bar_moved_and_turned_in_one_frame_is_found_where_it_now_lies_and_nowhere_else(bool move, bool turn)
    {
        // A 4 m bar along x at the origin.
        var bar = AddBox("bar", Vector3.Zero, new Vector3(4f, 0.2f, 0.4f));
        Host.Step();
        var position = move ? new Vector3(6f, 0f, 0f) : Vector3.Zero;
        var rotation = turn ? Across : Quaternion.Identity;

        bar.Transform.SetPositionAndRotation(position, rotation);
        Host.Step();

        var along = Vector3.Transform(new Vector3(1.5f, 0f, 0f), rotation);
        Assert.True(Covers(position + along));
        Assert.True(Covers(position - along));
        Assert.False(Covers(new Vector3(1.5f, 0f, 0f)));
        // Where the bar would lie had it only moved, or only turned.
        Assert.Equal(!turn, Covers(position + new Vector3(1.5f, 0f, 0f)));
        Assert.Equal(!move, Covers(Vector3.Transform(new Vector3(1.5f, 0f, 0f), rotation)));
    }

    [Fact]
    public void A_platform_moved_and_turned_from_under_a_resting_box_wakes_it_and_it_falls()
    {
        var platform = AddBox("platform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f));
        var box = Place("box", new Vector3(0f, 0.5f, 0f));
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        Host.StepSeconds(3);
        Assert.True(body.IsSleeping, "the box should have settled on the platform");

        platform.Transform.SetPositionAndRotation(new Vector3(5f, -0.1f, 0f), Across);
        Host.StepSeconds(0.5f);

        Assert.False(body.IsSleeping);
        Assert.True(box.Transform.Position.Y < -0.5f, $"the box should fall, it is at {box.Transform.Position}");
    }
}
