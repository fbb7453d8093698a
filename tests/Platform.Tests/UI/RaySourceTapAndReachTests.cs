/*
 * Drives the event system with a hand-made ray source instead of the mouse, to check taps, reach
 * and press counting. The laser starts at the world origin and points down negative Z at a canvas
 * filled by one recorded box. Tests change the laser's properties between steps, and the system
 * picks them up on the next step.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RaySourceTapAndReachTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly Laser _laser = new() { Ray = new Ray(Vector3.Zero, -Vector3.UnitZ) };
    private readonly GameObject _box;

    public RaySourceTapAndReachTests()
    {
        var canvas = _ui.AddCanvas("Menu");
        _box = UiScene.AddImage(canvas.Transform, "Box", 0, 0, 400, 300).GameObject;
        _ui.Record(_box);
        _ui.System.SetPointerSources([_laser]);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_within_one_step_presses_releases_and_clicks_with_nothing_held_after()
    {
        _ui.Host.Step();
        _laser.Tapped = true;
        _ui.Host.Step();
        // The flag has to be taken back by hand. Left on, it would report another tap in the
        // following step.
        _laser.Tapped = false;
        _ui.Host.Step();

        Assert.Equal(["Box:enter", "Box:down", "Box:up", "Box:click"], _ui.Log);
        Assert.Null(_ui.System.GetPointerData(Laser.Id)!.PointerPress);
    }

    [Fact]
    public void Something_nearer_than_the_ui_along_the_ray_keeps_it_from_being_hit()
    {
        // The canvas lies 2 units from the ray's origin, so a reach of 1.5 stops short of it and
        // 2.5 gets there.
        _laser.MaxDistance = 1.5f;
        _ui.Host.Step();
        Assert.Null(_ui.System.GetHoverTarget(Laser.Id));

        _laser.MaxDistance = 2.5f;
        _ui.Host.Step();
        Assert.Same(_box, _ui.System.GetHoverTarget(Laser.Id));
    }

    [Theory]
    [InlineData(0.25, 2)]
    [InlineData(0.35, 1)]
    public void Presses_of_one_object_in_quick_succession_count_up(double apart, int secondCount)
    {
        _ui.Host.Step();
        _laser.Tapped = true;
        _ui.Host.Step();
        _laser.Tapped = false;
        Assert.Equal(1, _ui.System.GetPointerData(Laser.Id)!.ClickCount);

        // The step that carries the second tap adds one frame itself, so a frame is subtracted to
        // put the presses exactly the given time apart. At 0.25 seconds the count rises to 2; at
        // 0.35 it starts again at 1.
        _ui.Host.StepSeconds(apart - _ui.Host.Options.FrameDelta);
        _laser.Tapped = true;
        _ui.Host.Step();

        Assert.Equal(secondCount, _ui.System.GetPointerData(Laser.Id)!.ClickCount);
    }

    private sealed class Laser : IPointerRaySource
    {
        public const int Id = 9;

        public Ray Ray { get; set; }

        public bool Tapped { get; set; }

        public float MaxDistance { get; set; } = float.PositiveInfinity;

        public int PointerId => Id;

        public MouseButton Button => MouseButton.Left;

        /// <summary>
        /// Constantly false, so every press in these tests comes from the tap flag alone.
        /// </summary>
        public bool IsPressed => false;

        public bool WasTapped => Tapped;

        public bool TryGetRay(out Ray ray)
        {
            ray = Ray;
            return true;
        }
    }
}
