/*
 * Checks the input system's bookkeeping: how inputs are made once and shared by id, when the frame
 * loop polls the sources, and what disposal or a failure does to that loop. Tests of the loop run
 * Initialize inside the host and then step frames; the others call UpdateInputSources themselves
 * or only take inputs. CountingSource shows how often a source was polled, and handlers on
 * UnobservedException collect what the loop reports.
 */
using System.Numerics;
using Platform.XR;

namespace Draskel.Tests;

public sealed class GameInputSystemTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void One_id_gives_one_input_and_one_source_however_often_and_by_whichever_info_it_is_taken()
    {
        using var system = _rig.System();
        // Counts factory runs. The third take uses an info whose factory throws, so its success
        // shows that the lookup goes by id alone and that a known id runs no factory.
        var made = 0;
        var info = new DraskelGameAxisInfo<bool>("ds_test_a", s =>
        {
            made++;
            return DraskelOVRGameInput.CreateGameInputFromOVRRawButton(s, RawButton.A);
        });

        var first = system.TakeGameInput(info);
        var again = system.TakeGameInput(info);
        var byEqualId = system.TakeGameInput(new DraskelGameAxisInfo<bool>("ds_test_a", s => throw new InvalidOperationException("not run")));

        Assert.Same(first, again);
        Assert.Same(first, byEqualId);
        Assert.Equal(1, made);
        Assert.Equal(1, system.InputSourceCount);
    }

    [Fact]
    public void A_button_and_an_axis_under_one_id_string_live_apart()
    {
        using var system = _rig.System();
        // The id is the same but one input is a bool and the other a float, so the value type must
        // be part of the lookup; otherwise the second take would meet an input of the wrong type.
        var button = system.TakeGameInput(new DraskelGameAxisInfo<bool>("same", s => DraskelOVRGameInput.CreateGameInputFromOVRRawButton(s, RawButton.A)));
        var axis = system.TakeGameInput(new DraskelGameAxisInfo<float>("same", s => DraskelOVRGameInput.CreateGameInputFromOVRRaw1DAxis(s, RawAxis1D.LIndexTrigger)));

        Assert.NotNull(button);
        Assert.NotNull(axis);
        Assert.Equal(2, system.InputSourceCount);
    }

    [Fact]
    public void Polling_starts_at_the_first_pre_update_after_initialisation_and_a_later_source_joins_the_next_frame()
    {
        var early = new CountingSource();
        var late = new CountingSource();
        using var system = _rig.System(s => s.AddGameInputSource(early));

        // Initialising alone polls nothing. The first step polls the early source once; the late
        // one joins after that frame, so two more steps bring the counts to 1 + 2 = 3 and 0 + 2 =
        // 2.
        _rig.Host.Run(system.Initialize);
        Assert.Equal(0, early.Updates);

        _rig.Host.Step();
        system.AddGameInputSource(late);
        Assert.Equal((1, 0), (early.Updates, late.Updates));

        _rig.Host.Step(2);
        Assert.Equal((3, 2), (early.Updates, late.Updates));
    }

    [Fact]
    public void A_source_added_during_the_walk_is_updated_in_the_same_walk()
    {
        using var system = _rig.System();
        var added = new CountingSource();
        var adder = new CountingSource();
        adder.OnUpdate = () =>
        {
            // Adds on the first poll only, so later polls would not register the source again.
            if (adder.Updates == 1)
            {
                system.AddGameInputSource(added);
            }
        };
        system.AddGameInputSource(adder);

        // The list grows while it is being walked. The walk has to cope with that and still reach
        // the new last entry, which enumerating a plain list would not allow.
        system.UpdateInputSources();

        Assert.Equal(1, added.Updates);
    }

    [Fact]
    public void After_disposal_nothing_is_polled_and_virtual_buttons_keep_their_last_value()
    {
        var source = new CountingSource();
        DraskelGameInput<bool>? trigger = null;
        // Not declared with using, because the disposal in the middle is what the test is about.
        var system = _rig.System(s =>
        {
            s.AddGameInputSource(source);
            var axis = s.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw1DAxis(RawAxis1D.RIndexTrigger));
            trigger = DraskelVirtualGameInput.CreateButtonFrom1DAxis(s, axis, SmartThreshold.CreateNormal(0.5f));
        });
        _rig.Host.Run(system.Initialize);
        // Above the threshold of 0.5, so the virtual button turns on in the next polled frame.
        _rig.Runtime.Set(RawAxis1D.RIndexTrigger, 0.9f);
        _rig.Host.Step();
        Assert.True(trigger!.Value.CurrentValue);

        system.Dispose();
        _rig.Runtime.Set(RawAxis1D.RIndexTrigger, 0f);
        _rig.Host.Step(2);
        // A poll by hand still walks the sources after disposal, with the trigger now at 0. The
        // button stays true all the same, so it no longer follows its axis.
        system.UpdateInputSources();

        Assert.True(trigger.Value.CurrentValue);
        // One poll from the frame before disposal and one by hand; the two frames stepped after
        // disposal add none.
        Assert.Equal(2, source.Updates);
    }

    [Fact]
    public void With_no_sources_the_loop_still_runs_quietly()
    {
        using var system = _rig.System();
        var failures = new List<Exception>();
        // Attached before Initialize so that an exception from the first frame would be caught
        // too.
        _rig.Host.Engine.UnobservedException += failures.Add;
        _rig.Host.Run(system.Initialize);
        _rig.Host.Step(3);

        Assert.Empty(failures);
        Assert.Equal(0, system.InputSourceCount);
    }

    [Fact]
    public void A_failing_factory_stores_nothing_so_the_next_take_runs_it_again()
    {
        using var system = _rig.System();
        var calls = 0;
        var info = new DraskelGameAxisInfo<Vector2>("ds_flaky", s =>
        {
            // Only the first run throws. Had the failed take left an entry under the id, the
            // second take would not run the factory and the count would stay at 1.
            if (++calls == 1)
            {
                throw new InvalidOperationException("first");
            }

            return DraskelOVRGameInput.CreateGameInputFromOVRRaw2DAxis(s, RawAxis2D.LThumbstick);
        });

        Assert.Throws<InvalidOperationException>(() => system.TakeGameInput(info));
        Assert.NotNull(system.TakeGameInput(info));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_failure_inside_the_poll_ends_the_loop_and_is_reported()
    {
        var source = new CountingSource();
        source.OnUpdate = () => throw new InvalidOperationException("broken control");
        using var system = _rig.System(s => s.AddGameInputSource(source));
        var failures = new List<Exception>();
        _rig.Host.Engine.UnobservedException += failures.Add;

        _rig.Host.Run(system.Initialize);
        _rig.Host.Step(3);

        // Three frames passed but the source was polled once: the exception ended the loop, so it
        // is also reported only once.
        Assert.Equal(1, source.Updates);
        Assert.Equal("broken control", Assert.Single(failures).Message);
    }
}
