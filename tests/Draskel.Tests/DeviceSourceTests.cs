/*
 * Checks how headset controls and desktop keys become inputs: their ids, which takes share a
 * source, the values they give and the controller mask they are read with. Most tests take an
 * input from the system, set the control and poll by hand. Keys need a host step before the poll,
 * because they pass through the host's input, while the fake runtime answers with what was set
 * last. Two tests read OVRButton and PCButton directly, without a system.
 */
using System.Numerics;
using Platform.Input;
using Platform.XR;

namespace Draskel.Tests;

public sealed class DeviceSourceTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// An id is a prefix for kind and device, then the control name. Several keys are joined in
    /// argument order, so E and Q end in "EQ" and D, A, W, S end in "DAWS". Takes with equal ids
    /// share an input, so two kinds with one prefix could be mixed up.
    /// </summary>
    public static TheoryData<string, string> Ids => new()
    {
        { DraskelOVRGameInput.GetAxisInfoFromOVRButton(LogicalButton.One).AxisId, "ds_bt_ovr_One" },
        { DraskelOVRGameInput.GetAxisInfoFromOVR1DAxis(Axis1D.PrimaryIndexTrigger).AxisId, "ds_a1_ovr_PrimaryIndexTrigger" },
        { DraskelOVRGameInput.GetAxisInfoFromOVR2DAxis(Axis2D.SecondaryThumbstick).AxisId, "ds_a2_ovr_SecondaryThumbstick" },
        { DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.LHandTrigger).AxisId, "ds_rbt_ovr_LHandTrigger" },
        { DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.Any).AxisId, "ds_rbt_ovr_Any" },
        { DraskelOVRGameInput.GetAxisInfoFromOVRRaw1DAxis(RawAxis1D.LHandTrigger).AxisId, "ds_ra1_ovr_LHandTrigger" },
        { DraskelOVRGameInput.GetAxisInfoFromOVRRaw2DAxis(RawAxis2D.RThumbstick).AxisId, "ds_ra2_ovr_RThumbstick" },
        { DraskelOVRGameInput.GetAxisInfoFromOVRRawNearTouch(RawNearTouch.LIndexTrigger).AxisId, "ds_raNT_ovr_LIndexTrigger" },
        { DraskelPCGameInput.GetAxisInfoFromKey(Key.Z).AxisId, "ds_bt_pc_Z" },
        { DraskelPCGameInput.GetAxisInfoFromTwoKeys(Key.E, Key.Q).AxisId, "ds_a1_pc_EQ" },
        { DraskelPCGameInput.GetAxisInfoFromFourKeys(Key.D, Key.A, Key.W, Key.S).AxisId, "ds_a2_pc_DAWS" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Axis_ids_are_the_kind_prefix_and_the_control_names(string id, string expected) => Assert.Equal(expected, id);

    [Fact]
    public void A_touch_and_a_near_touch_of_one_control_get_their_own_sources()
    {
        using var system = _rig.System();
        // Both enums have a LIndexTrigger and both inputs are on/off values, so only the differing
        // id prefixes keep the second take from returning the first input.
        var touch = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawTouch(RawTouch.LIndexTrigger));
        var near = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawNearTouch(RawNearTouch.LIndexTrigger));

        Assert.NotSame(touch, near);
        Assert.Equal(2, system.InputSourceCount);
    }

    /// <summary>
    /// The first key counts +1 and the second -1, and the axis is their sum: both held gives 1 - 1
    /// = 0, the same as neither.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, -1f)]
    [InlineData(true, true, 0f)]
    public void Two_keys_make_one_axis_and_both_held_cancel_out(bool positive, bool negative, float expected)
    {
        using var system = _rig.System();
        var axis = system.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromTwoKeys(Key.E, Key.Q));
        Hold(Key.E, positive);
        Hold(Key.Q, negative);
        // The step carries the key changes into the engine's input; the poll after it then reads
        // them.
        _rig.Host.Step();
        system.UpdateInputSources();

        Assert.Equal(expected, axis.Value.CurrentValue);
    }

    [Fact]
    public void Four_keys_make_a_unit_stick_and_a_resting_key_stick_tells_nothing_while_a_resting_controller_stick_tells_every_poll()
    {
        using var system = _rig.System();
        var keys = system.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromFourKeys(Key.D, Key.A, Key.W, Key.S));
        var stick = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw2DAxis(RawAxis2D.LThumbstick));
        // Recording starts before the first poll, so each list opens with the current value.
        var keyValues = InputRig.Record(keys);
        var stickValues = InputRig.Record(stick);

        system.UpdateInputSources();
        system.UpdateInputSources();
        // The two polls leave the key stick at zero and it notifies nothing, so its list holds
        // only the opening value. The controller stick notifies on each poll even when unchanged:
        // one opening value plus two polls makes three.
        Assert.Equal([Vector2.Zero], keyValues);
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.Zero], stickValues);

        _rig.Host.Input.Press(Key.W);
        _rig.Host.Input.Press(Key.D);
        _rig.Host.Step();
        system.UpdateInputSources();
        // Two keys held at right angles give (1, 1), whose length is the square root of 2; scaled
        // to length one, each part is 1 / 1.4142 = 0.7071.
        Assert.Equal(0.7071f, keys.Value.CurrentValue.X, 4);
        Assert.Equal(0.7071f, keys.Value.CurrentValue.Y, 4);
    }

    [Fact]
    public void Raw_controls_are_read_on_all_controllers_and_role_controls_on_the_active_ones()
    {
        using var system = _rig.System();
        system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw1DAxis(RawAxis1D.LIndexTrigger));
        system.UpdateInputSources();
        Assert.All(_rig.Runtime.Masks, m => Assert.Equal(Controller.All, m));

        // Drops the masks of the earlier poll, so what follows comes from the new take and poll
        // only.
        _rig.Runtime.Masks.Clear();
        system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVR2DAxis(Axis2D.PrimaryThumbstick));
        system.UpdateInputSources();
        // The raw trigger is still registered and is polled as well. The newest mask is at index
        // 0, and that belongs to the thumbstick, which was added last.
        Assert.Equal(Controller.Active, _rig.Runtime.Masks[0]);
    }

    [Fact]
    public void Two_key_binds_taking_raw_a_share_one_source_and_one_value()
    {
        using var system = _rig.System();
        var first = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.A));
        var second = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.A));

        // The second take finds the input under the same id, so no second source is registered to
        // poll the button twice.
        Assert.Same(first, second);
        Assert.Equal(1, system.InputSourceCount);
    }

    [Fact]
    public void A_disabled_controller_button_answers_false_to_everything_while_held()
    {
        var button = new OVRButton(_rig.Runtime, RawButton.A);
        _rig.Runtime.Set(RawButton.A, held: true, down: true, up: true);
        // Shows first that all three queries answer true with these flags, so that the false
        // answers below can only come from Enabled.
        Assert.True(button.Get() && button.IsPressed() && button.IsReleased());

        button.Enabled = false;

        Assert.False(button.Get() || button.IsPressed() || button.IsReleased());
    }

    [Fact]
    public void A_desktop_button_reads_a_key_or_a_mouse_button()
    {
        var key = new PCButton(_rig.Host.Engine.Input, PCKeyCode.Of(Key.Enter));
        var mouse = new PCButton(_rig.Host.Engine.Input, PCKeyCode.Of(MouseButton.Left));
        _rig.Host.Input.Press(Key.Enter);
        _rig.Host.Input.PressMouse();
        _rig.Host.Step();

        // In the frame of the press both the edge and the held state are true, for a key and for a
        // mouse button alike.
        Assert.True(key.IsPressed() && key.Get());
        Assert.True(mouse.IsPressed() && mouse.Get());
        Assert.Equal("MouseLeft", PCKeyCode.Of(MouseButton.Left).ToString());
    }

    /// <summary>
    /// Sets the key either way, so each theory row states both keys in full; releasing a key that
    /// is not held is part of the normal rows.
    /// </summary>
    private void Hold(Key key, bool held)
    {
        if (held)
        {
            _rig.Host.Input.Press(key);
        }
        else
        {
            _rig.Host.Input.Release(key);
        }
    }
}
