/*
 * Pins how the headset's sticks, triggers, buttons and touches become game actions, above all the
 * thresholds at which an action turns on and off. Each test sets raw controls on the scripted
 * headset, steps a frame so they are polled, and reads the action's current value. Raw controls
 * keep their value until set again, so later steps in a test build on earlier ones.
 */
using System.Numerics;
using App.Systems;
using App.Systems.Inputs;
using Platform.XR;
using R3;

namespace App.Tests.Input;

public sealed class OVRKeyBindTests : IDisposable
{
    private readonly InputHost _input = new(InputEventProviderType.OVR);

    public void Dispose() => _input.Dispose();

    private CommonPlayerGameInputEventProvider Common => _input.Resolve<CommonPlayerGameInputEventProvider>();

    private DungeonGameInputEventProvider Dungeon => _input.Resolve<DungeonGameInputEventProvider>();

    [Fact]
    public void The_right_stick_selects_the_next_item_past_096_until_it_eases_to_075_and_pulls_down_the_same_way()
    {
        // The order matters, because the state depends on the path taken: 0.9 is too little on the
        // way up, 0.96 turns the action on, 0.8 keeps it on although it is below 0.9, and 0.75
        // lets go. The gap stops a stick held near one limit from flickering.
        float[] pushes = [0.9f, 0.96f, 0.8f, 0.75f];
        var up = new List<bool>();
        foreach (var y in pushes)
        {
            Stick(RawAxis2D.RThumbstick, new Vector2(0f, y));
            up.Add(Common.SelectNextItem.CurrentValue);
        }

        var down = new List<bool>();
        foreach (var y in pushes)
        {
            Stick(RawAxis2D.RThumbstick, new Vector2(0f, -y));
            down.Add(Common.RightStickDown.CurrentValue);
        }

        Assert.Equal([false, true, true, false], up);
        Assert.Equal([false, true, true, false], down);
    }

    [Fact]
    public void In_a_dungeon_the_left_index_trigger_blinks_above_015_and_lets_go_at_005()
    {
        var blink = new List<bool>();
        // Here 0.15 is not yet enough and 0.16 is. On the way back 0.06 still holds, and 0.05
        // releases.
        foreach (var value in new[] { 0.15f, 0.16f, 0.06f, 0.05f })
        {
            _input.Script.SetTrigger(RawAxis1D.LIndexTrigger, value);
            _input.Host.Step();
            blink.Add(Dungeon.BlinkInput.CurrentValue);
        }

        Assert.Equal([false, true, true, false], blink);
    }

    [Fact]
    public void In_a_sequence_a_hand_trigger_past_02_lets_go_only_when_fully_released()
    {
        var sequence = _input.Resolve<SequenceGameInputEventProvider>();
        var held = new List<bool>();
        // Reaching 0.2 does nothing and 0.21 turns the action on; then even 0.01 keeps it, and
        // only 0 releases it.
        foreach (var value in new[] { 0.2f, 0.21f, 0.01f, 0f })
        {
            _input.Script.SetTrigger(RawAxis1D.LHandTrigger, value);
            _input.Host.Step();
            held.Add(sequence.LeftTriggerInput.CurrentValue);
        }

        Assert.Equal([false, true, true, false], held);
    }

    [Fact]
    public void Both_right_triggers_cast_both_magics_use_the_item_and_reload_and_all_four_add_the_ultimate_ability()
    {
        _input.Script.SetTrigger(RawAxis1D.RIndexTrigger, 1f);
        _input.Script.SetTrigger(RawAxis1D.RHandTrigger, 1f);
        _input.Host.Step();
        Assert.True(Dungeon.UseMagic1Input.CurrentValue && Dungeon.UseMagic2Input.CurrentValue && Dungeon.UseItemInput.CurrentValue && Dungeon.ReloadInput.CurrentValue);
        Assert.False(Dungeon.UseUltimateAbilityInput.CurrentValue);

        // The right triggers are still held from above, so this completes the set of four.
        _input.Script.SetTrigger(RawAxis1D.LIndexTrigger, 1f);
        _input.Script.SetTrigger(RawAxis1D.LHandTrigger, 1f);
        _input.Host.Step();
        Assert.True(Dungeon.UseUltimateAbilityInput.CurrentValue);
        Assert.True(_input.Resolve<TownGameInputEventProvider>().CombineTestInput.CurrentValue);
    }

    [Fact]
    public void Parry_and_deploy_shield_are_one_input_and_so_are_the_first_magic_and_the_item()
    {
        // Same compares references: these are one object under two names, so the actions of a pair
        // can't differ at any moment.
        Assert.Same(Dungeon.ParryInput, Dungeon.DeployShieldInput);
        Assert.Same(Dungeon.UseMagic1Input, Dungeon.UseItemInput);
        Assert.Same(Common.MoveInput, Common.GripLeftThumbStickInput);
    }

    [Fact]
    public void Accept_follows_whichever_of_the_index_triggers_a_and_x_changed_last()
    {
        var system = _input.Resolve<SystemGameInputEventProvider>();
        var seen = new List<bool>();
        _input.Script.SetTrigger(RawAxis1D.LIndexTrigger, 1f);
        _input.Host.Step();
        seen.Add(system.AcceptInput.CurrentValue);
        _input.Script.Press(RawButton.A);
        _input.Host.Step();
        seen.Add(system.AcceptInput.CurrentValue);
        // The left index trigger is still down, yet releasing A turns accept off. The controls are
        // not combined with a logical or; the last change wins.
        _input.Script.Release(RawButton.A);
        _input.Host.Step();
        seen.Add(system.AcceptInput.CurrentValue);

        Assert.Equal([true, true, false], seen);
        // Confirms that the trigger really was held when accept went false.
        Assert.True(_input.Headset.Get(RawButton.LIndexTrigger));
    }

    [Fact]
    public void The_left_stick_moves_every_frame_even_at_rest_while_the_turn_tells_only_changes()
    {
        var moves = 0;
        var turns = 0;
        using var a = Common.MoveInput.Subscribe(_ => moves++);
        using var b = Common.ViewPointInput.Subscribe(_ => turns++);

        _input.Host.Step(4);
        Stick(RawAxis2D.RThumbstick, new Vector2(0.5f, 0f));
        _input.Host.Step(2);

        // Subscribing delivers the current value at once, which is the 1. The 7 are the frames: 4
        // at rest, 1 inside Stick and 2 after it.
        Assert.Equal(1 + 7, moves);
        // One call on subscribing and one for the change from 0 to 0.5; the frames in which the
        // turn stays the same add none.
        Assert.Equal(2, turns);
    }

    [Fact]
    public void Thumbs_on_a_and_x_and_the_grips_reach_the_body_actions()
    {
        // A touch without a press is enough for the thumb, while the grips come from a mask that
        // presses two buttons at once.
        _input.Script.Touch(RawTouch.A);
        _input.Script.Press(RawButton.LHandTrigger | RawButton.RIndexTrigger);
        _input.Host.Step();

        Assert.True(Common.TouchRightThumbFinger.CurrentValue);
        Assert.False(Common.TouchLeftThumbFinger.CurrentValue);
        Assert.True(Common.GrabLeft.CurrentValue && Common.GripRightIndexFinger.CurrentValue);
        Assert.False(Common.GrabRight.CurrentValue || Common.GripLeftIndexFinger.CurrentValue);
    }

    /// <summary>
    /// The frame belongs to the push: until it runs, the actions still show the previous position.
    /// It also counts in tests that count frames.
    /// </summary>
    private void Stick(RawAxis2D stick, Vector2 value)
    {
        _input.Script.SetStick(stick, value);
        _input.Host.Step();
    }
}
