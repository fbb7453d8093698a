using Platform.Engine;
using Platform.Services;
using R3;

namespace App.Utilities.Extensions;

/// <summary>
/// The VR runtime's headset events as streams. Each subscription registers one handler on the running game's runtime
/// events and disposing it unregisters that handler; an event raised while nobody listens is lost.
/// </summary>
public static class OvrManagerEvents
{
    public static Observable<Unit> InputFocusAcquiredAsObservable() => From(static (e, h) => e.InputFocusAcquired += h, static (e, h) => e.InputFocusAcquired -= h);

    public static Observable<Unit> InputFocusLostAsObservable() => From(static (e, h) => e.InputFocusLost += h, static (e, h) => e.InputFocusLost -= h);

    public static Observable<Unit> HMDAcquiredAsObservable() => From(static (e, h) => e.HMDAcquired += h, static (e, h) => e.HMDAcquired -= h);

    public static Observable<Unit> HMDLostAsObservable() => From(static (e, h) => e.HMDLost += h, static (e, h) => e.HMDLost -= h);

    public static Observable<Unit> HMDMountedAsObservable() => From(static (e, h) => e.HMDMounted += h, static (e, h) => e.HMDMounted -= h);

    public static Observable<Unit> HMDUnmountedAsObservable() => From(static (e, h) => e.HMDUnmounted += h, static (e, h) => e.HMDUnmounted -= h);

    public static Observable<Unit> VrFocusAcquiredAsObservable() => From(static (e, h) => e.VrFocusAcquired += h, static (e, h) => e.VrFocusAcquired -= h);

    public static Observable<Unit> VrFocusLostAsObservable() => From(static (e, h) => e.VrFocusLost += h, static (e, h) => e.VrFocusLost -= h);

    public static Observable<Unit> AudioOutChangedAsObservable() => From(static (e, h) => e.AudioOutChanged += h, static (e, h) => e.AudioOutChanged -= h);

    public static Observable<Unit> AudioInChangedAsObservable() => From(static (e, h) => e.AudioInChanged += h, static (e, h) => e.AudioInChanged -= h);

    public static Observable<Unit> TrackingAcquiredAsObservable() => From(static (e, h) => e.TrackingAcquired += h, static (e, h) => e.TrackingAcquired -= h);

    public static Observable<Unit> TrackingLostAsObservable() => From(static (e, h) => e.TrackingLost += h, static (e, h) => e.TrackingLost -= h);

    // The runtime is looked up when someone subscribes, so a stream made early still follows the game that listens.
    private static Observable<Unit> From(Action<HeadsetRuntimeEvents, Action> add, Action<HeadsetRuntimeEvents, Action> remove)
        => Observable.Create<Unit, (Action<HeadsetRuntimeEvents, Action> Add, Action<HeadsetRuntimeEvents, Action> Remove)>((add, remove), static (observer, state) =>
        {
            var events = EngineContext.Current.GetHeadsetRuntimeEvents();
            Action handler = () => observer.OnNext(Unit.Default);
            state.Add(events, handler);
            return Disposable.Create(() => state.Remove(events, handler));
        });
}
