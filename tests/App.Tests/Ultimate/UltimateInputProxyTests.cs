/*
 * Checks the events an input proxy derives from polling a trigger frame by frame, for headset and
 * keyboard input alike. Each test resolves the proxy from a rig, subscribes to it, then changes
 * the input and steps frames, since events arise as frames run. Hold hides the difference between
 * an analogue trigger and a key.
 */
using App.Systems;
using App.UltimateAbilities;
using Platform.Input;
using Platform.XR;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The triggers ultimate controllers read: down, held and up of the left (primary) and right (secondary) index trigger.</summary>
public sealed class UltimateInputProxyTests
{
    // The input type, then which trigger the test presses: the left (primary) or the right (secondary).
    public static TheoryData<InputEventProviderType, bool> Triggers => new()
    {
        { InputEventProviderType.OVR, true },
        { InputEventProviderType.OVR, false },
        { InputEventProviderType.PC, true },
        { InputEventProviderType.PC, false },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_press_held_for_three_frames_reads_down_once_held_each_frame_and_up_once(InputEventProviderType type, bool primary)
    {
        using var rig = new UltimateRig(type);
        var proxy = rig.Resolve<IPlayerUltimateAbilityInputEventProxy>();
        var events = new List<string>();
        // All six streams write to one list, so the final comparison checks their order and also
        // catches any event from the trigger that was not touched.
        using var subscriptions = new CompositeDisposable(
            proxy.OnPrimaryTriggerDown.Subscribe(_ => events.Add("primary down")),
            proxy.OnPrimaryTriggerHold.Subscribe(_ => events.Add("primary hold")),
            proxy.OnPrimaryTriggerRelease.Subscribe(_ => events.Add("primary up")),
            proxy.OnSecondaryTriggerDown.Subscribe(_ => events.Add("secondary down")),
            proxy.OnSecondaryTriggerHold.Subscribe(_ => events.Add("secondary hold")),
            proxy.OnSecondaryTriggerRelease.Subscribe(_ => events.Add("secondary up")));
        // Two idle frames let the proxy see the trigger up first, so the press below counts as a
        // change. They must log nothing, as the list is compared whole.
        rig.Host.Step(2);

        Hold(rig, type, primary, true);
        rig.Host.Step(3);
        Hold(rig, type, primary, false);
        rig.Host.Step(3);

        var side = primary ? "primary" : "secondary";
        // The three frames held give one down and three holds, the first hold in the same frame as
        // the down; the three frames after it give a single up.
        Assert.Equal([$"{side} down", $"{side} hold", $"{side} hold", $"{side} hold", $"{side} up"], events);
    }

    [Fact]
    public void A_trigger_held_before_the_first_poll_is_not_taken_for_a_new_press()
    {
        using var rig = new UltimateRig(InputEventProviderType.PC);
        // The key goes down before the proxy is resolved, so the first state it polls is already
        // held.
        rig.Host.Input.Press(Key.J);
        rig.Host.Step(2);
        var proxy = rig.Resolve<IPlayerUltimateAbilityInputEventProxy>();
        var downs = 0;
        using var subscription = proxy.OnSecondaryTriggerDown.Subscribe(_ => downs++);

        rig.Host.Step(3);
        rig.Host.Input.Release(Key.J);
        rig.Host.Step(2);
        // After a release that was polled, the same key counts as a new press, and this is the one
        // down the test expects.
        rig.Host.Input.Press(Key.J);
        rig.Host.Step(2);

        Assert.Equal(1, downs);
    }

    /// <summary>
    /// The headset trigger is set fully pulled or fully at rest, 1 or 0. On the keyboard the left
    /// shift key stands for the primary trigger and J for the secondary.
    /// </summary>
    private static void Hold(UltimateRig rig, InputEventProviderType type, bool primary, bool down)
    {
        if (type == InputEventProviderType.OVR)
        {
            rig.Script.SetTrigger(primary ? RawAxis1D.LIndexTrigger : RawAxis1D.RIndexTrigger, down ? 1f : 0f);
            return;
        }

        var key = primary ? Key.LeftShift : Key.J;
        if (down)
        {
            rig.Host.Input.Press(key);
        }
        else
        {
            rig.Host.Input.Release(key);
        }
    }
}
