/*
 * Checks that the OvrManagerEvents streams reach their current subscribers and no others. Focus
 * changes are driven through the host window and frame steps, while tracking loss is raised
 * directly on the engine's headset events.
 */
using App.Utilities.Extensions;
using Platform.Hosting;
using Platform.Services;
using R3;

namespace App.Tests.Startup.Boot;

public sealed class HeadsetEventsTests
{
    [Fact]
    public void The_windows_focus_raises_the_focus_streams_once_per_change_to_every_subscriber()
    {
        using var host = GameHost.Create();
        var log = new List<string>();
        using var a = host.Run(() => OvrManagerEvents.InputFocusLostAsObservable().Subscribe(_ => log.Add("a lost")));
        using var b = host.Run(() => OvrManagerEvents.InputFocusLostAsObservable().Subscribe(_ => log.Add("b lost")));
        using var back = host.Run(() => OvrManagerEvents.InputFocusAcquiredAsObservable().Subscribe(_ => log.Add("acquired")));
        using var unmounted = host.Run(() => OvrManagerEvents.HMDUnmountedAsObservable().Subscribe(_ => log.Add("unmounted")));

        host.Step();
        host.Window.HasFocus = false;
        host.Step(3);
        host.Window.HasFocus = true;
        host.Step(2);

        // Three unfocused steps give one entry per subscriber, so only the change counts, not the
        // state. Losing focus also raises the unmounted stream, after both lost handlers.
        Assert.Equal(["a lost", "b lost", "unmounted", "acquired"], log);
    }

    [Fact]
    public void A_disposed_subscription_hears_nothing_and_an_event_without_listeners_is_lost()
    {
        using var host = GameHost.Create();
        var heard = 0;
        host.Run(() => OvrManagerEvents.TrackingLostAsObservable().Subscribe(_ => heard++).Dispose());
        host.Engine.GetHeadsetRuntimeEvents().Raise(HeadsetRuntimeEvent.TrackingLost);

        // Subscribes after the first Raise, so a count still at 0 shows that past events are not
        // replayed.
        using var late = host.Run(() => OvrManagerEvents.TrackingLostAsObservable().Subscribe(_ => heard++));

        Assert.Equal(0, heard);
        host.Engine.GetHeadsetRuntimeEvents().Raise(HeadsetRuntimeEvent.TrackingLost);
        Assert.Equal(1, heard);
    }
}
