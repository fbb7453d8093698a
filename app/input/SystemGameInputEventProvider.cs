using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Systems.Inputs;

/// <summary>
/// The system actions of dialogs and prompts in every scene, read at the start of each frame: accept (held for long
/// presses), OK, cancel and any. Each is true while held and gives a new subscriber its current value first. On the
/// desktop they come from <see cref="DesktopGameInputActionSource"/>.
/// </summary>
public sealed class SystemGameInputEventProvider : IDisposable
{
    private readonly ReactiveProperty<bool> _acceptInput = new(false);
    private readonly ReactiveProperty<bool> _okInput = new(false);
    private readonly ReactiveProperty<bool> _cancelInput = new(false);
    private readonly ReactiveProperty<bool> _anyInput = new(false);
    private readonly IDisposable _poll;

    public SystemGameInputEventProvider(Engine engine, IGameInputActionSource? source = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var actions = source ?? new DesktopGameInputActionSource(engine.Input);
        _poll = engine.Loop.AddSystem(FramePhase.PreUpdate, -100, "system input", () =>
        {
            var read = actions.Read();
            _acceptInput.Value = read.Accept;
            _okInput.Value = read.Ok;
            _cancelInput.Value = read.Cancel;
            _anyInput.Value = read.Any;
        });
    }

    /// <summary>Either index trigger, A or X on the controllers.</summary>
    public ReadOnlyReactiveProperty<bool> AcceptInput => _acceptInput;

    /// <summary>A on the controllers.</summary>
    public ReadOnlyReactiveProperty<bool> OkInput => _okInput;

    /// <summary>B on the controllers.</summary>
    public ReadOnlyReactiveProperty<bool> CancelInput => _cancelInput;

    public ReadOnlyReactiveProperty<bool> AnyInput => _anyInput;

    public void Dispose()
    {
        _poll.Dispose();
        _acceptInput.Dispose();
        _okInput.Dispose();
        _cancelInput.Dispose();
        _anyInput.Dispose();
    }
}
