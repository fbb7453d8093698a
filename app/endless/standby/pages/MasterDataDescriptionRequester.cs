using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The description panel the standby pages share: a page opens a session, registers its buttons with what each
/// stands for, and builds it; from then on pointing at a registered button (the mouse while the cursor is free, or a
/// hand's laser) shows its icon, title and description until another is pointed at or the session ends. Pressing a
/// registered button shows it too, so a player who never hovers sees what she chose.
/// </summary>
public sealed class MasterDataDescriptionRequester : Behaviour
{
    private MasterDataDescriptionRequestHandler? _handler;

    public ItemDetailView? DetailView { get; set; }

    /// <summary>Ends the current session and opens a new one.</summary>
    public MasterDataDescriptionRequester StartSession()
    {
        _handler?.Dispose();
        _handler = new MasterDataDescriptionRequestHandler(this);
        return this;
    }

    /// <summary>Registers a button of the open session; none is skipped.</summary>
    public MasterDataDescriptionRequester Add(Button? eventSourceButton, MasterDataDescription description)
    {
        (_handler ?? throw new InvalidOperationException("Start a description session before adding to it.")).Add(eventSourceButton, description);
        return this;
    }

    /// <summary>Starts listening to the session's buttons; the page disposes the handler when its step ends.</summary>
    public MasterDataDescriptionRequestHandler Build()
        => (_handler ?? throw new InvalidOperationException("Start a description session before building it.")).Build();

    /// <summary>Shows <paramref name="description"/>; the returned action hides it again.</summary>
    public Action Request(MasterDataDescription description)
    {
        OnRenderDetail(description);
        return OnRequestDispose;
    }

    public void OnRenderDetail(MasterDataDescription description)
    {
        GameObject.SetActive(true);
        DetailView?.RenderBy(description);
    }

    public void OnHideDetail()
    {
        if (IsDestroyed)
        {
            return;
        }

        GameObject.SetActive(false);
        DetailView?.Clear();
    }

    public void OnRequestDispose() => OnHideDetail();

    protected override void OnCloned(Component original) => _handler = null;

    protected override void OnDestroy()
    {
        _handler?.Dispose();
        _handler = null;
    }
}

/// <summary>One session of the description panel: its registrations and the description shown now.</summary>
public sealed class MasterDataDescriptionRequestHandler : IDisposable
{
    private readonly CompositeDisposable _disposables = [];
    private readonly MasterDataDescriptionRequester _listener;
    private readonly List<(Button Button, MasterDataDescription Description)> _hoverSources = [];
    private MasterDataDescriptionRequestHandle? _currentHandle;

    public MasterDataDescriptionRequestHandler(MasterDataDescriptionRequester listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
    }

    public void Add(Button? eventSourceButton, MasterDataDescription description)
    {
        if (eventSourceButton is not null)
        {
            _hoverSources.Add((eventSourceButton, description));
        }
    }

    public MasterDataDescriptionRequestHandler Build()
    {
        foreach (var source in _hoverSources)
        {
            ResisterButtonEvent(source);
        }

        return this;
    }

    /// <summary>Pointing at the button (or pressing it) while it is interactable shows the description; nothing reacts to the pointer leaving.</summary>
    public void ResisterButtonEvent((Button Button, MasterDataDescription Description) eventSource)
    {
        var (button, description) = eventSource;
        if (button.IsDestroyed)
        {
            return;
        }

        var state = (Handler: this, Button: button, Description: description);
        PointerEnterTrigger.On(button.GameObject).OnPointerEnterAsObservable
            .Where(button, static (_, b) => b.IsInteractable())
            .Subscribe(state, static (_, s) => s.Handler.OnRequest(s.Description))
            .AddTo(_disposables);
        PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable
            .Where(button, static (_, b) => b.IsInteractable())
            .Subscribe(state, static (_, s) => s.Handler.OnRequest(s.Description))
            .AddTo(_disposables);
    }

    public void OnRequest(MasterDataDescription description)
    {
        if (_disposables.IsDisposed)
        {
            return;
        }

        _currentHandle?.Dispose();
        _currentHandle = new MasterDataDescriptionRequestHandle(_listener.Request(description));
    }

    /// <summary>
    /// Ends the session's listening and hides what it shows. A second call does nothing: the page disposes a session
    /// the next one may already have ended, and must not hide what that next one shows.
    /// </summary>
    public void Dispose()
    {
        _disposables.Dispose();
        _currentHandle?.Dispose();
        _currentHandle = null;
    }
}

/// <summary>The description shown now: disposing it hides it.</summary>
public readonly struct MasterDataDescriptionRequestHandle : IDisposable
{
    private readonly Action? _onDispose;

    public MasterDataDescriptionRequestHandle(Action onDispose) => _onDispose = onDispose;

    public void Dispose() => _onDispose?.Invoke();
}
