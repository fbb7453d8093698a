using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Systems.Inputs;

/// <summary>The controllers' menu button as a reactive bool, true while held; read at the start of each frame.</summary>
public sealed class MenuGameInputEventProvider : IDisposable
{
    private readonly ReactiveProperty<bool> _menuInput = new(false);
    private readonly IDisposable _poll;

    public MenuGameInputEventProvider(Engine engine, IGameInputActionSource? source = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var actions = source ?? new DesktopGameInputActionSource(engine.Input);
        _poll = engine.Loop.AddSystem(FramePhase.PreUpdate, -100, "menu input", () => _menuInput.Value = actions.Read().Menu);
    }

    public ReadOnlyReactiveProperty<bool> MenuInput => _menuInput;

    public void Dispose()
    {
        _poll.Dispose();
        _menuInput.Dispose();
    }
}
