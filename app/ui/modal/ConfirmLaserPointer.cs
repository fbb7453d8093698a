using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.UI.Modals;

/// <summary>
/// The registry of running confirm waits: while any is registered the laser pointer's line is drawn on top of
/// everything, dialog canvases and screen fades included. One registry serves the whole running game.
/// </summary>
public static class ConfirmLaserPointer
{
    // One per engine (the game has one), so that games run side by side in tests do not share it.
    private static readonly ConditionalWeakTable<Engine, Registry> Registries = new();

    /// <summary>True while at least one handle is registered; it tells its subscribers only of changes, and a new one the current value.</summary>
    public static ReadOnlyReactiveProperty<bool> HasRequest => Current.HasRequest;

    public static void Add(ConfirmOverlayPointerHandle handle) => Current.Add(handle);

    /// <summary>Removes the first registration of <paramref name="handle"/>; one not registered changes nothing.</summary>
    public static void Remove(ConfirmOverlayPointerHandle handle) => Current.Remove(handle);

    internal static Registry Current => Registries.GetValue(EngineContext.Current, static _ => new Registry());

    internal sealed class Registry
    {
        private readonly Lock _updateHandleLock = new();
        private readonly List<ConfirmOverlayPointerHandle> _handles = new();
        private readonly ReactiveProperty<bool> _hasRequest = new(false);

        public ReadOnlyReactiveProperty<bool> HasRequest => _hasRequest;

        public void Add(ConfirmOverlayPointerHandle handle)
        {
            ArgumentNullException.ThrowIfNull(handle);
            lock (_updateHandleLock)
            {
                _handles.Add(handle);
                _hasRequest.Value = _handles.Count > 0;
            }
        }

        public void Remove(ConfirmOverlayPointerHandle handle)
        {
            ArgumentNullException.ThrowIfNull(handle);
            lock (_updateHandleLock)
            {
                _handles.Remove(handle);
                _hasRequest.Value = _handles.Count > 0;
            }
        }
    }
}

/// <summary>
/// One registration with the confirm pointer: made registered, disposed removed. A sequence of waits of its own can hold
/// one to keep the pointer on top throughout.
/// </summary>
public sealed class ConfirmOverlayPointerHandle : IDisposable
{
    private readonly ConfirmLaserPointer.Registry _registry;

    public ConfirmOverlayPointerHandle()
    {
        _registry = ConfirmLaserPointer.Current;
        Resister();
    }

    /// <summary>Registers the handle (again): each registration needs its own removal.</summary>
    public void Resister() => _registry.Add(this);

    public void Dispose() => _registry.Remove(this);
}

/// <summary>On the pointer line: draws it on top of everything while a confirm wait runs, and in its own queue otherwise.</summary>
public sealed class ConfirmLaserPointerVisual : Behaviour
{
    private IDisposable? _subscription;
    private LineRenderer? _targetRenderer;
    private int _ownQueue = -1;

    /// <summary>The pointer's line; given after the component woke, it takes the current state at once.</summary>
    public LineRenderer? TargetRenderer
    {
        get => _targetRenderer;
        set
        {
            _targetRenderer = value;
            _ownQueue = value is { RenderQueue: < LineRenderer.OverlayQueue } line ? line.RenderQueue : -1;
            if (_subscription is not null)
            {
                ChangeVisual(ConfirmLaserPointer.HasRequest.CurrentValue);
            }
        }
    }

    public void ChangeVisual(bool isExist)
    {
        if (_targetRenderer is { IsDestroyed: false } line)
        {
            line.RenderQueue = isExist ? LineRenderer.OverlayQueue : _ownQueue;
        }
    }

    protected override void Awake() => _subscription = ConfirmLaserPointer.HasRequest.Subscribe(this, static (isExist, visual) => visual.ChangeVisual(isExist));

    protected override void OnCloned(Component original) => _subscription = null;

    protected override void OnDestroy() => _subscription?.Dispose();
}
