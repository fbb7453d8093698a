/*
 * Checks that the mouse delta is the difference between the positions of two successive frames.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Platform.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void The_first_frame_has_no_mouse_movement_then_movement_is_against_the_frame_before()
    {
        using var host = GameHost.Create();
        host.Input.MoveMouse(640, 360);

        // There is no earlier frame yet, so the jump to (640, 360) must not count as movement.
        host.Step();
        Assert.Equal(new Vector2(640, 360), host.Engine.Input.MousePosition);
        Assert.Equal(Vector2.Zero, host.Engine.Input.MouseDelta);

        host.Input.MoveMouse(650, 340);
        host.Step();
        Assert.Equal(new Vector2(10, -20), host.Engine.Input.MouseDelta);

        // Nothing moved since the last step, so the delta falls back to zero.
        host.Step();
        Assert.Equal(Vector2.Zero, host.Engine.Input.MouseDelta);
    }
}
