/*
 * Checks how an on/off control turns the down, up and held flags of one poll into its stored
 * value. Each test writes the flags into the fake runtime, polls the system by hand with
 * UpdateInputSources and reads the input's value, so no frame has to be stepped.
 */
using Platform.XR;

namespace Draskel.Tests;

public sealed class ButtonRuleTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A single edge decides alone: down gives true, up gives false. With both edges in one poll
    /// the held flag decides, as in rows three to five. With neither the earlier value stays, so
    /// row seven is held yet remains false.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true, true)]
    [InlineData(true, false, true, false, false)]
    [InlineData(false, true, true, true, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, true, true, false, false)]
    [InlineData(true, false, false, true, true)]
    [InlineData(false, false, false, true, false)]
    [InlineData(true, false, false, false, true)]
    public void Down_up_both_and_neither_decide_the_value(bool before, bool down, bool up, bool held, bool after)
    {
        using var system = _rig.System();
        var button = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.A));
        // Brings the input to the starting value by a poll of its own: a down edge makes it true,
        // and no edges leave it false.
        _rig.Runtime.Set(RawButton.A, held: before, down: before);
        system.UpdateInputSources();
        Assert.Equal(before, button.Value.CurrentValue);

        _rig.Runtime.Set(RawButton.A, held, down, up);
        system.UpdateInputSources();

        Assert.Equal(after, button.Value.CurrentValue);
    }

    [Fact]
    public void A_control_held_when_polling_starts_reads_false_until_released_and_pressed_again()
    {
        using var system = _rig.System();
        var touch = system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawTouch(RawTouch.A));
        _rig.Runtime.Set(RawTouch.A, held: true);
        // Held without a down edge is the "neither" case, so polling twice changes nothing.
        system.UpdateInputSources();
        system.UpdateInputSources();
        Assert.False(touch.Value.CurrentValue);

        _rig.Runtime.Set(RawTouch.A, held: false, up: true);
        system.UpdateInputSources();
        _rig.Runtime.Set(RawTouch.A, held: true, down: true);
        system.UpdateInputSources();
        Assert.True(touch.Value.CurrentValue);
    }

    [Fact]
    public void Every_on_off_kind_follows_the_rule()
    {
        using var system = _rig.System();
        var inputs = new[]
        {
            system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRButton(LogicalButton.One)),
            system.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawNearTouch(RawNearTouch.LThumbButtons)),
        };
        // Covers two further control kinds, whose states the fake runtime keeps under separate
        // keys.
        _rig.Runtime.Set(LogicalButton.One, held: true, down: true);
        _rig.Runtime.Set(RawNearTouch.LThumbButtons, held: true, down: true);
        system.UpdateInputSources();

        Assert.All(inputs, i => Assert.True(i.Value.CurrentValue));
    }
}
