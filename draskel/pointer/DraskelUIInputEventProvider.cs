using Platform.Tasks;
using R3;

namespace Draskel;

/// <summary>The UI pointer's submit and cancel buttons as reactive bools, updated at the pre-update phase of every frame.</summary>
public sealed class DraskelUIInputEventProvider : IDisposable
{
    private readonly IDraskelPointerInput _pointerInput;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly ReactiveProperty<bool> _submitInput = new(false);
    private readonly ReactiveProperty<bool> _cancelInput = new(false);

    public DraskelUIInputEventProvider(IDraskelPointerInput pointerInput)
    {
        ArgumentNullException.ThrowIfNull(pointerInput);
        _pointerInput = pointerInput;
        Loop(_cancellationTokenSource.Token).Forget();
    }

    public ReadOnlyReactiveProperty<bool> SubmitInput => _submitInput;

    public ReadOnlyReactiveProperty<bool> CancelInput => _cancelInput;

    public void Dispose()
    {
        if (!_cancellationTokenSource.IsCancellationRequested)
        {
            _cancellationTokenSource.Cancel();
            _cancellationTokenSource.Dispose();
            _submitInput.Dispose();
            _cancelInput.Dispose();
        }
    }

    // A masked button answers false to all three questions, so the bool keeps its value while masked.
    private static void Apply(ReactiveProperty<bool> value, IButtonInput button) => DraskelButtonRule.Apply(value, button.IsPressed(), button.IsReleased(), button.Get());

    private async ValueTask Loop(CancellationToken ct)
    {
        while (!await Frame.Next(FramePhase.PreUpdate, ct).SuppressCancellationThrow())
        {
            Apply(_submitInput, _pointerInput.GetSubmitButton());
            Apply(_cancelInput, _pointerInput.GetCancelButton());
        }
    }
}
