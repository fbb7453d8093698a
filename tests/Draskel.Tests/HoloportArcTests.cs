/*
 * Checks the teleport arc: which landings are valid, how its points are laid out, how it is drawn
 * for the left hand and how it shares the hands with the UI pointer. Some tests call
 * ProcessHoloportInput directly with a start and a direction. Others turn on HoloportEnabled, pose
 * the scripted controllers, step frames and read the drawn lines. PointerRig supplies the scene,
 * the module, both hands and the log of UI events.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.XR;

namespace Draskel.Tests;

public sealed class HoloportArcTests : IDisposable
{
    /// <summary>
    /// 1.2 above the flat floor, whose slab is centred at -0.5 with a height of 1 and so has its
    /// top at 0.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 1.2f, 0f);
    /// <summary>
    /// Points forward along -Z and falls 0.3 for each 1 ahead, about 17 degrees down.
    /// </summary>
    private static readonly Vector3 Ahead = Vector3.Normalize(new Vector3(0f, -0.3f, -1f));
    private readonly PointerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(40f, false)]
    public void A_landing_steeper_than_the_pitch_limit_is_invalid(float slope, bool valid)
    {
        Floor(slope);
        var module = _rig.Module;
        // The first pass only finds the landing point. Putting the limit origin on that point
        // makes distance and height difference zero, so the second pass is decided by the slope
        // alone.
        module.ProcessHoloportInput(Start, Ahead);
        module.HoloportLimitOrigin = module.HoloportHit.Point;

        Assert.Equal(valid, module.ProcessHoloportInput(Start, Ahead));
        // A rejected landing still keeps its hit, so an invalid result does not mean that nothing
        // was struck.
        Assert.NotNull(module.HoloportHit.Collider);
    }

    [Theory]
    [InlineData(2f, 0f, true)]
    [InlineData(2.01f, 0f, false)]
    [InlineData(0f, -1.4f, true)]
    [InlineData(0f, -1.41f, false)]
    [InlineData(0f, 1.4f, true)]
    [InlineData(0f, 1.41f, false)]
    public void A_landing_counts_within_the_radius_and_the_climb_and_descend_limits_borders_included(float awaySideways, float originBelow, bool valid)
    {
        Floor(0f);
        var module = _rig.Module;
        module.ProcessHoloportInput(Start, Ahead);
        // The offset below is subtracted: 1.4 puts the origin 1.4 under the landing and tests the
        // climb, while -1.4 puts it above and tests the descent. Sideways, 2 is still accepted and
        // 2.01 is not.
        var hit = module.HoloportHit.Point;

        // The origin stands sideways of the landing, or above or below it.
        module.HoloportLimitOrigin = hit - new Vector3(awaySideways, originBelow, 0f);

        Assert.Equal(valid, module.ProcessHoloportInput(Start, Ahead));
    }

    [Fact]
    public void The_arc_drops_at_least_four_metres_and_stops_at_its_first_hit()
    {
        var module = _rig.Module;
        // With no floor yet nothing is hit, so the result is false and the full set of points can
        // be measured.
        Assert.False(module.ProcessHoloportInput(Start, -Vector3.UnitZ));
        // Copied out because the second call below works out the module's points anew.
        var points = module.HoloportRayPoints.ToArray();
        Assert.Equal(DraskelInputModule.HoloportRaySamplingCount, points.Length);
        Assert.Equal(Start, points[0]);
        Assert.Equal(Start.Y - DraskelInputModule.HoloportDropHeight, points[^1].Y, 4);
        Assert.Equal(-DraskelInputModule.HoloportDistance, points[^1].Z, 4);

        Floor(0f);
        module.ProcessHoloportInput(Start, -Vector3.UnitZ);
        Assert.NotNull(module.HoloportHit.Collider);
        // The full drop of at least 4 from a height of 1.2 would end below the floor at 0, so the
        // arc is cut before its tenth point. Two points are the least that make a line.
        Assert.InRange(module.HoloportRayPoints.Length, 2, 9);
    }

    [Fact]
    public void Aiming_at_nothing_draws_all_ten_points_invalid_and_teleports_nowhere()
    {
        var failures = new List<Exception>();
        _rig.Host.Engine.UnobservedException += failures.Add;
        _rig.Module.HoloportEnabled = true;
        // Aims straight up. The up vector must not be parallel to the aim, hence Z instead of Y.
        _rig.Script.LeftControllerPose = new Pose(Start, MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ));
        _rig.Host.Step(3);

        var line = _rig.LineOf(_rig.Left);
        Assert.True(line.Enabled);
        Assert.Equal(DraskelInputModule.HoloportRaySamplingCount, line.PositionCount);
        Assert.Equal(_rig.Left.InvalidColor, line.Color);
        Assert.False(_rig.Module.IsHoloportHit);
        // The destination keeps its starting zero, since only a valid landing replaces it.
        Assert.Equal(Vector3.Zero, _rig.Module.HoloportDestination.CurrentValue);
        Assert.Empty(failures);
    }

    [Fact]
    public void A_valid_landing_is_drawn_valid_and_becomes_the_destination()
    {
        Floor(0f);
        _rig.Module.HoloportEnabled = true;
        // Widened so that the distance from the limit origin does not reject this landing.
        _rig.Module.HoloportRadius = 20f;
        _rig.Script.LeftControllerPose = new Pose(Start, MathUtil.LookRotation(Ahead, Vector3.UnitY));
        _rig.Host.Step(3);

        Assert.True(_rig.Module.IsHoloportHit);
        Assert.Equal(_rig.Left.ValidColor, _rig.LineOf(_rig.Left).Color);
        Assert.Equal(_rig.Module.HoloportHit.Point, _rig.Module.HoloportDestination.CurrentValue);
        Assert.Equal(0f, _rig.Module.HoloportDestination.CurrentValue.Y, 3);
    }

    [Fact]
    public void While_the_left_hand_aims_alone_the_ui_is_not_pointed_at_and_its_buttons_are_masked()
    {
        var box = _rig.AddBox(_rig.AddCanvas("Canvas", -2f), "Box", 0, 0, 400, 300);
        // Leaves the left hand as the only one, so it has to serve both the UI pointer and the
        // arc.
        _rig.Script.Connected = Controller.LTouch;
        _rig.Point(Controller.LTouch, PointerRig.CentreOf(box));
        _rig.Host.Step(3);
        // Proves that the box is hovered before the arc is on, so that the null hover later is the
        // arc's doing.
        Assert.Same(box, _rig.Hovered);

        _rig.Module.HoloportEnabled = true;
        _rig.Host.Step(2);
        // Pressed while the arc is aimed; the log must show no down event on the box, because the
        // submit button is disabled.
        _rig.Script.Press(RawButton.X);
        _rig.Host.Step();

        Assert.True(_rig.Pointer.ShouldDisableUIRaycast);
        Assert.Null(_rig.Hovered);
        Assert.False(_rig.Pointer.GetSubmitButton().Enabled);
        Assert.DoesNotContain("Box:down", _rig.Log);
        // There is no floor in this scene, so the arc that replaces the laser is drawn in the
        // invalid colour.
        Assert.Equal(_rig.Left.InvalidColor, _rig.LineOf(_rig.Left).Color);
    }

    [Fact]
    public void With_both_hands_the_left_shows_the_arc_and_the_right_keeps_the_laser()
    {
        _rig.Pointer.SetBehavior(LaserBeamBehavior.On);
        _rig.Module.HoloportEnabled = true;
        _rig.Host.Step(3);

        // The right hand is free to point, so UI raycasts stay on although the left hand aims.
        Assert.False(_rig.Pointer.ShouldDisableUIRaycast);
        Assert.Equal(DraskelInputModule.HoloportRaySamplingCount, _rig.LineOf(_rig.Left).PositionCount);
        Assert.True(_rig.LineOf(_rig.Right).Enabled);
        // A laser is a straight line of two points, which tells it apart from the arc.
        Assert.Equal(2, _rig.LineOf(_rig.Right).PositionCount);
    }

    [Fact]
    public void A_module_over_the_desktop_pointer_has_no_arc_and_never_fails()
    {
        var failures = new List<Exception>();
        _rig.Host.Engine.UnobservedException += failures.Add;
        // Switched off so that the rig's module does not handle the same box along with the new
        // desktop module.
        _rig.Module.Enabled = false;
        var eventCamera = _rig.Camera.GameObject.AddComponent<DraskelPCEventCamera>();
        eventCamera.EventCamera = _rig.Camera;
        var pointer = new GameObject("PCPointer").AddComponent<DraskelPCPointerInput>();
        // The pointer gets its camera and input before the module is given the pointer.
        pointer.Contract(eventCamera, _rig.Host.Engine.Input);
        var module = new GameObject("PCModule").AddComponent<DraskelInputModule>();
        module.Contract(pointer);
        var box = _rig.AddBox(_rig.AddCanvas("Canvas", -2f), "Box", 0, 0, 400, 300);

        module.HoloportEnabled = true;
        // The mouse works in screen coordinates, so the centre of the box is projected through the
        // camera first.
        var screen = _rig.Camera.WorldToScreenPoint(PointerRig.CentreOf(box));
        _rig.Host.Input.MoveMouse(screen.X, screen.Y);
        _rig.Host.Step(2);
        _rig.Host.Input.Click();
        _rig.Host.Step(3);

        // Turning the arc on has no effect over this pointer: no arc input, no hit and the
        // destination still at zero, while the ordinary click goes through.
        Assert.False(module.HoloportInputAvailable);
        Assert.False(module.IsHoloportHit);
        Assert.Equal(Vector3.Zero, module.HoloportDestination.CurrentValue);
        Assert.Contains("Box:click(1)", _rig.Log);
        Assert.Empty(failures);
    }

    // A wide slab whose top face is tilted by the slope about the x axis, under the arc's landing.
    private void Floor(float slopeDegrees)
        => _rig.AddBlock(new Vector3(0f, -0.5f, -5f), new Vector3(40f, 1f, 40f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDegrees * MathF.PI / 180f));
}
