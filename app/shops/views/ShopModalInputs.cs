using Platform.Engine;
using R3;

namespace App.Shops.ModalViews;

/// <summary>
/// The controller inputs the shop's views answer besides their buttons: A accepts, the right stick up and down step
/// through the lines (and the count in the buy dialogue). Each counts a new press only, never one held already.
/// </summary>
public sealed record ShopModalInputs(ReadOnlyReactiveProperty<bool>? Ok, ReadOnlyReactiveProperty<bool>? Up, ReadOnlyReactiveProperty<bool>? Down)
{
    public static ShopModalInputs None { get; } = new(null, null, null);

    /// <summary>
    /// One value per new press of <paramref name="input"/>; none without the input. A press in the frame of the
    /// subscription does not count: a wait begun in answer to a press would otherwise hear that same press again.
    /// </summary>
    public static Observable<Unit> Presses(ReadOnlyReactiveProperty<bool>? input)
        => input is null
            ? Observable.Never<Unit>()
            : Observable.Defer(() =>
            {
                var time = EngineContext.Current.Time;
                var since = time.FrameCount;
                return input.Skip(1).Where(pressed => pressed && time.FrameCount != since).Select(static _ => Unit.Default);
            });
}
