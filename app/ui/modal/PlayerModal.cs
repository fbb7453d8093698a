using System.Numerics;
using Draskel;
using Platform.Engine;
using Platform.Injection;

namespace App.UI.Modals;

/// <summary>The in-VR modal layers; the common one serves the game's dialogs.</summary>
public sealed class PlayerModal
{
    public PlayerModal(PlayerModalViewController commonViewController)
    {
        ArgumentNullException.ThrowIfNull(commonViewController);
        CommonViewController = commonViewController;
    }

    public PlayerModalViewController CommonViewController { get; }
}

/// <summary>
/// One modal layer: a UI canvas that shows one session of views at a time, in front of the head or at an anchor, with
/// the laser pointers on for interaction.
/// </summary>
public sealed class PlayerModalViewController : Behaviour
{
    public const string SessionOpenMessage = "Tried to create a new session before closing the current session.";

    /// <summary>How far in front of the head a session is placed, in metres.</summary>
    public const float DistanceFromHead = 1.2f;

    private IInstantiator? _instantiator;
    private IDraskelLaserBeamController? _laserBeamController;

    /// <summary>The canvas object the session's views are made under; off while no session is open.</summary>
    public GameObject? UICanvas { get; set; }

    /// <summary>Where "in front of the head" is measured from; none leaves the layer where it is.</summary>
    public Transform? Head { get; set; }

    public bool IsSessionOpen { get; private set; }

    [Inject]
    public void Contract(IInstantiator instantiator, IDraskelLaserBeamController laserBeamController)
    {
        _instantiator = instantiator;
        _laserBeamController = laserBeamController;
    }

    public PlayerModalSessionBuilder BeginSession(Transform? positionOverride = null, bool skipInteract = false)
    {
        if (IsSessionOpen)
        {
            throw new InvalidOperationException(SessionOpenMessage);
        }

        return new PlayerModalSessionBuilder(this, positionOverride, skipInteract);
    }

    internal GameObject Instantiate(GameObjectTemplate template)
    {
        var canvas = UICanvas ?? throw new InvalidOperationException($"The modal layer on '{GameObject.Name}' has no UI canvas.");
        var instantiator = _instantiator ?? throw new InvalidOperationException($"The modal layer on '{GameObject.Name}' was not injected.");
        var view = instantiator.Instantiate(template, canvas.Transform);
        view.SetActive(false);
        return view;
    }

    internal LaserBeamBehavior? Open(Transform? positionOverride, bool skipInteract)
    {
        IsSessionOpen = true;
        if (positionOverride is not null)
        {
            Transform.Position = positionOverride.Position;
            Transform.Rotation = positionOverride.Rotation;
        }
        else if (Head is { } head)
        {
            var forward = head.Forward;
            var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
            Transform.Position = head.Position + (flat * DistanceFromHead);
            Transform.Forward = flat;
        }

        UICanvas?.SetActive(true);
        if (skipInteract || _laserBeamController is null)
        {
            return null;
        }

        var saved = _laserBeamController.CurrentBehaviour;
        _laserBeamController.SetBehavior(LaserBeamBehavior.On);
        return saved;
    }

    internal void Close(IReadOnlyList<GameObject> views, LaserBeamBehavior? savedLaser)
    {
        UICanvas?.SetActive(false);
        if (savedLaser is { } behavior)
        {
            _laserBeamController?.SetBehavior(behavior);
        }

        foreach (var view in views)
        {
            Destroy(view);
        }

        IsSessionOpen = false;
    }
}

/// <summary>Collects a session's views before it opens.</summary>
public sealed class PlayerModalSessionBuilder
{
    private readonly PlayerModalViewController _layer;
    private readonly Transform? _positionOverride;
    private readonly bool _skipInteract;
    private readonly List<GameObject> _views = new();

    internal PlayerModalSessionBuilder(PlayerModalViewController layer, Transform? positionOverride, bool skipInteract)
    {
        _layer = layer;
        _positionOverride = positionOverride;
        _skipInteract = skipInteract;
    }

    /// <summary>Makes a copy of <paramref name="view"/> under the layer's canvas, hidden, and hands back its handle.</summary>
    public PlayerModalSessionBuilder AddUI<T>(GameObjectTemplate view, out PlayerModalUIHandle<T> uiHandle)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(view);
        var copy = _layer.Instantiate(view);
        var component = copy.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"{view} holds no {typeof(T).Name}.");
        uiHandle = new PlayerModalUIHandle<T>(component, _views.Count);
        _views.Add(copy);
        return this;
    }

    /// <summary>Opens the session.</summary>
    public PlayerModalSessionHandle Build()
    {
        if (_layer.IsSessionOpen)
        {
            throw new InvalidOperationException(PlayerModalViewController.SessionOpenMessage);
        }

        var saved = _layer.Open(_positionOverride, _skipInteract);
        return new PlayerModalSessionHandle(_layer, _views, saved);
    }
}

/// <summary>One view of a session.</summary>
public sealed class PlayerModalUIHandle<T>
    where T : Component
{
    internal PlayerModalUIHandle(T modalView, int index)
    {
        ModalView = modalView;
        Index = index;
    }

    public T ModalView { get; }

    public int Index { get; }

    public void Show() => ModalView.GameObject.SetActive(true);
}

/// <summary>An open session; disposing it closes the session and destroys its views.</summary>
public sealed class PlayerModalSessionHandle : IDisposable
{
    private readonly PlayerModalViewController _layer;
    private readonly IReadOnlyList<GameObject> _views;
    private readonly LaserBeamBehavior? _savedLaser;
    private bool _disposed;

    internal PlayerModalSessionHandle(PlayerModalViewController layer, IReadOnlyList<GameObject> views, LaserBeamBehavior? savedLaser)
    {
        _layer = layer;
        _views = views;
        _savedLaser = savedLaser;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _layer.Close(_views, _savedLaser);
    }
}
