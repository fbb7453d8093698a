using Platform.Engine;

namespace App.UI.Modals;

/// <summary>A view a controller drives the same way whether it sits on a modal layer or on a pager.</summary>
public interface IPlayerModalHandle<out T>
{
    T ModalView { get; }

    void Show();
}

/// <summary>
/// Collects the views of a session before it opens. Every add makes a hidden copy of a template and hands back its
/// handle; if an add fails, the session is given up (its copies destroyed, the layer free again) and the error goes on.
/// </summary>
public sealed class PlayerModalSessionBuilder
{
    private readonly PlayerModalViewController _controller;
    private readonly long _sessionId;
    private readonly bool _skipInteract;

    internal PlayerModalSessionBuilder(PlayerModalViewController controller, long sessionId, bool skipInteract)
    {
        _controller = controller;
        _sessionId = sessionId;
        _skipInteract = skipInteract;
    }

    public PlayerModalSessionBuilder AddUI<T>(GameObjectTemplate uiView, out PlayerModalUIHandle<T> uiHandle)
        where T : class
    {
        var (view, index) = Add(() => _controller.AddUIView<T>(uiView));
        uiHandle = new PlayerModalUIHandle<T>(_controller, view, index, _sessionId);
        return this;
    }

    public PlayerModalSessionBuilder AddDialogue<T>(GameObjectTemplate uiView, out PlayerModalDialogueHandle<T> uiHandle)
        where T : class
    {
        var (view, index) = Add(() => _controller.AddDialogueView<T>(uiView));
        uiHandle = new PlayerModalDialogueHandle<T>(_controller, view, index);
        return this;
    }

    /// <summary>Opens the session and gives its handle; building it again gives the same handle.</summary>
    /// <exception cref="InvalidOperationException">The session was given up or has closed.</exception>
    public PlayerModalSessionHandle Build()
    {
        EnsureCurrent();
        return _controller.StartSession(_skipInteract);
    }

    private (T View, int Index) Add<T>(Func<(T, int)> add)
    {
        EnsureCurrent();
        try
        {
            return add();
        }
        catch
        {
            _controller.AbandonSession(_sessionId);
            throw;
        }
    }

    private void EnsureCurrent()
    {
        if (_controller.CurrentSessionId != _sessionId)
        {
            throw new InvalidOperationException($"The session being built on the modal layer '{_controller.GameObject.Name}' was given up or has closed.");
        }
    }
}

/// <summary>An open session. Disposing it closes the session, and only that session: a later one on the layer is not its to close.</summary>
public sealed class PlayerModalSessionHandle : IDisposable
{
    private readonly PlayerModalViewController _controller;

    internal PlayerModalSessionHandle(PlayerModalViewController controller, long sessionId)
    {
        _controller = controller;
        SessionId = sessionId;
    }

    internal long SessionId { get; }

    public void Dispose()
    {
        if (_controller.CurrentSessionId == SessionId && !_controller.IsDestroyed)
        {
            _controller.CloseCurrentSession();
        }
    }
}

/// <summary>
/// One view of a session: <see cref="Show"/> shows it, <see cref="Dispose"/> hides it again (the copy stays in the
/// session until the session closes). Once its session is over it acts only on its own copy, which is gone by then.
/// </summary>
public sealed class PlayerModalUIHandle<T> : IPlayerModalHandle<T>, IDisposable
    where T : class
{
    private readonly PlayerModalViewController _controller;
    private readonly int _uiObjectIndex;
    private readonly long _sessionId;

    internal PlayerModalUIHandle(PlayerModalViewController controller, T modalView, int uiObjectIndex, long sessionId)
    {
        _controller = controller;
        ModalView = modalView;
        _uiObjectIndex = uiObjectIndex;
        _sessionId = sessionId;
    }

    public T ModalView { get; }

    public void Show() => Act(true);

    public void Dispose() => Act(false);

    private void Act(bool show)
    {
        if (_controller.UIListSessionId == _sessionId && !_controller.IsDestroyed)
        {
            if (show)
            {
                _controller.Show(_uiObjectIndex);
            }
            else
            {
                _controller.Close(_uiObjectIndex);
            }
        }
        else if (ModalView is Component { IsDestroyed: false } view)
        {
            view.GameObject.SetActive(show);
        }
    }
}

/// <summary>
/// One dialogue of a layer: <see cref="Show"/> opens it on the dialogue canvas, <see cref="Dispose"/> closes it. Its
/// index stays its own for the life of the layer, so it may be disposed after its session closed and the next began.
/// </summary>
public sealed class PlayerModalDialogueHandle<T> : IDisposable
    where T : class
{
    private readonly PlayerModalViewController _controller;
    private readonly int _dialogueObjectIndex;

    internal PlayerModalDialogueHandle(PlayerModalViewController controller, T dialogueView, int dialogueObjectIndex)
    {
        _controller = controller;
        DialogueView = dialogueView;
        _dialogueObjectIndex = dialogueObjectIndex;
    }

    public T DialogueView { get; }

    public void Show() => _controller.ShowDialogue(_dialogueObjectIndex);

    public void Dispose()
    {
        if (!_controller.IsDestroyed)
        {
            _controller.CloseDialogue(_dialogueObjectIndex);
        }
    }
}
