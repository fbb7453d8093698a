/*
 * Tests two things that turn by themselves: the anchor that carries modals round with the player's
 * head, and the marker icon that faces the camera. Follower builds the anchor with its head and
 * child transforms, after which tests move the head, step frames and read the anchor's pose.
 * Marker tests keep the object inactive while its fields are filled, and then activate it and run
 * two frames before checking anything.
 */
using System.Numerics;
using App.Players.Cameras;
using App.UI.Attentions;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;

namespace App.Tests.UI;

public sealed class FollowAndMarkerTests : IDisposable
{
    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Turns of 2 and -2.5 degrees leave the anchor at 0 even after 30 frames. A turn of 90 moves
    /// it by only about 2.6 in the first frame.
    /// </summary>
    [Theory]
    // head yaw, frames -> the anchor's yaw after them (within a degree)
    [InlineData(2f, 30, 0f)]
    [InlineData(-2.5f, 30, 0f)]
    [InlineData(90f, 1, 2.6f)]
    public void The_anchor_keeps_still_inside_its_dead_zone_and_turns_toward_a_large_turn_a_little_each_frame(float headYaw, int frames, float expected)
    {
        var (controller, head, _) = Follower();
        head.LocalEulerAngles = new Vector3(0f, headYaw, 0f);

        _game.Host.Step(frames);

        // The tolerance is 0.6 degrees, so the last row accepts roughly 2.0 to 3.2.
        Assert.Equal(expected, controller.Transform.EulerAngles.Y, 0.6f);
    }

    [Fact]
    public void A_large_turn_is_followed_fast_at_first_and_slower_as_the_gap_closes_keeping_the_height_and_never_tilting()
    {
        var (controller, head, child) = Follower();
        // The head sits at height 1.7 but the anchor must stay at 0: X and Z follow the head,
        // while height changes only through SetHeight.
        head.Position = new Vector3(1f, 1.7f, -2f);
        // The pitch of 35 and roll of 20 must not reach the anchor; only the yaw of 90 may.
        head.LocalEulerAngles = new Vector3(35f, 90f, 20f);
        // The child starts with a roll of 30, which has to be cleared by the first frame.
        child.LocalEulerAngles = new Vector3(10f, 0f, 30f);

        var steps = new List<float>();
        var last = 0f;
        for (var i = 0; i < 60; i++)
        {
            _game.Host.Step();
            var yaw = controller.Transform.EulerAngles.Y;
            // A plain difference is enough, since the yaw climbs from 0 and stays under 90, so it
            // never wraps at 360.
            steps.Add(yaw - last);
            last = yaw;
            var euler = controller.Transform.EulerAngles;
            Assert.Equal(0f, euler.X, 3);
            Assert.Equal(0f, euler.Z, 3);
            Assert.Equal(0f, child.LocalEulerAngles.Z, 3);
        }

        // One second's worth of small steps is not assumed to arrive: after 60 frames the anchor
        // must be well on its way yet short of the head.
        Assert.True(last > 30f && last < 90f, $"{last}");
        Assert.True(steps[1] > steps[^1], "it slows down");
        Assert.Equal(new Vector3(1f, 0f, -2f), controller.Transform.Position);

        controller.SetHeight(1.2f);
        _game.Host.Step();
        Assert.Equal(1.2f, controller.Transform.Position.Y, 4);
    }

    /// <summary>
    /// A gap of 1 means aligned and 0 means facing the opposite way, so a larger turn gives a
    /// smaller number. For 90 degrees it is cos 45 = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(90f, 0f, 0.70710677f)]
    public void The_gap_is_the_cosine_of_half_the_yaw_difference(float own, float moved, float gap)
        => Assert.Equal(gap, PlayerModalPositionController.CalculateRotateGap(own, moved), 4);

    [Fact]
    public void A_marker_shows_its_plain_icon_until_highlighted_turns_only_its_heading_and_keeps_highlight_through_a_hide()
    {
        var rig = PCMainCameraRig.Create(new GameObject("Rig"));
        // The camera is 5 above and 4 in front of the marker at the origin. Dropping the height
        // leaves the direction (0, 0, 4), which the icon has to face without tilting up.
        rig.Camera.Transform.Position = new Vector3(0f, 5f, 4f);
        var root = new GameObject("Marker");
        // Inactive until its fields are set, so the viewer does not start up with references
        // missing.
        root.SetActive(false);
        var viewer = root.AddComponent<AttentionViewer>();
        viewer.Contract(rig);
        viewer.MarkerObject = new GameObject("Icons", root.Transform);
        viewer.BillbordTransform = viewer.MarkerObject.Transform;
        viewer.CommentMesh = new GameObject("Comment", viewer.MarkerObject.Transform).AddComponent<MeshRenderer>();
        viewer.PressAMesh = new GameObject("PressA", viewer.MarkerObject.Transform).AddComponent<MeshRenderer>();
        root.SetActive(true);
        _game.Host.Step(2);

        Assert.Equal((true, false), (viewer.CommentMesh.Enabled, viewer.PressAMesh.Enabled));
        var euler = viewer.BillbordTransform.EulerAngles;
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
        var facing = viewer.BillbordTransform.Forward;
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(new Vector3(0f, 0f, 4f)), facing), 3);

        viewer.Highlight();
        // Highlighting twice and clearing once must end in the plain state, so highlight is a flag
        // and not a count.
        viewer.Highlight();
        viewer.Hide();
        viewer.Show();
        Assert.Equal((false, true), (viewer.CommentMesh.Enabled, viewer.PressAMesh.Enabled));
        viewer.UnHighlight();
        Assert.Equal((true, false), (viewer.CommentMesh.Enabled, viewer.PressAMesh.Enabled));
    }

    [Fact]
    public void The_press_a_key_cap_names_the_key_the_desktop_binds_to_a_and_shows_only_while_highlighted()
    {
        var rig = PCMainCameraRig.Create(new GameObject("Rig"));
        var root = new GameObject("Marker");
        root.SetActive(false);
        var viewer = root.AddComponent<AttentionViewer>();
        viewer.Contract(rig);
        // Only the press icon and key cap are given; the viewer has to work with the comment mesh,
        // marker object and billboard transform left unset.
        viewer.PressAMesh = root.AddComponent<MeshRenderer>();
        viewer.PressAKey = new GameObject("PressAKey", root.Transform).AddComponent<TextMesh>();
        root.SetActive(true);
        _game.Host.Step(2);

        // The test never sets this text, so the viewer has to fill it in from the key binding
        // during start-up.
        Assert.Equal("Enter", viewer.PressAKey.Text);
        Assert.False(viewer.PressAKey.Enabled);
        viewer.Highlight();
        Assert.True(viewer.PressAKey.Enabled);
        viewer.UnHighlight();
        Assert.False(viewer.PressAKey.Enabled);
    }

    /// <summary>
    /// Targets are assigned before the first frame, which then runs with the head at the origin
    /// facing forward. Tests therefore begin with the anchor settled at yaw 0.
    /// </summary>
    private (PlayerModalPositionController Controller, Transform Head, Transform Child) Follower()
    {
        var origin = new GameObject("Origin").Transform;
        var head = new GameObject("Head").Transform;
        var anchor = new GameObject("Anchor");
        var child = new GameObject("Child", anchor.Transform).Transform;
        var controller = anchor.AddComponent<PlayerModalPositionController>();
        controller.HeadTarget = head;
        controller.RootModalOrigin = origin;
        controller.ChildTransform = child;
        _game.Host.Step();
        return (controller, head, child);
    }
}
