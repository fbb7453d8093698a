using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>
/// One modal layer. It shows at most one session at a time: a caller begins a session, adds fresh copies of its view
/// templates (hidden) through the builder, and builds it, which places the layer, switches its UI canvas on and the
/// laser pointer on; disposing the session handle closes the session and destroys the copies. Dialogue copies are kept
/// in a list of their own that only grows, so a dialogue's index stays valid for the life of the layer.
/// </summary>
public sealed class PlayerModalViewController : Behaviour
{
    public const string SessionOpenMessage = "Tried to create a new session before closing the current session.";

    private IInstantiator? _instantiator;
    private IDraskelLaserBeamController? _laserBeamController;
    private ModalLaserBeamChain? _laserChain;
    private List<GameObject?> _uiObjects = new();
    private List<DialogueEntry> _dialogueObjects = new();
    private HashSet<int> _shownDialogues = new();
    private PlayerModalSessionHandle? _currentSessionHandle;
    private Transform? _overrideTargetPosition;
    private long _lastSessionId;
    private long _uiListSessionId;

    /// <summary>The parent of the session's UI views; its object is active exactly while a session is open.</summary>
    public Canvas? UICanvas { get; set; }

    /// <summary>The parent of dialogue views; its object is active while a dialogue is shown.</summary>
    public Canvas? DialogueCanvas { get; set; }

    /// <summary>Places the layer when a session is built.</summary>
    public TargetDirectionPositioner? TargetDirectionPositioner { get; set; }

    /// <summary>The layer's depth index: each unit stands it half a metre nearer the player than the modal target.</summary>
    public int LayerOrder { get; set; }

    /// <summary>True from <see cref="StartSession"/> until the session closes.</summary>
    public bool IsSessionOpen { get; private set; }

    /// <summary>True while any dialogue of the layer is shown.</summary>
    public bool IsDialogueOpen { get; private set; }

    /// <summary>The current session only shows information and leaves the laser pointer alone.</summary>
    public bool IsSkipInteractSession { get; private set; }

    /// <summary>Where the layer's session copies are made with injection.</summary>
    [Inject]
    public void Contract(IInstantiator instantiator) => _instantiator = instantiator;

    /// <summary>Initialises the positioner with the modal target, keeps the laser pointer, and starts both view lists empty.</summary>
    public void Initialize(Transform targetTransform, IDraskelLaserBeamController? laserBeamController)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        TargetDirectionPositioner?.Initialize(targetTransform);
        _laserBeamController = laserBeamController;
        _laserChain ??= new ModalLaserBeamChain();
        _uiObjects = new List<GameObject?>();
        _dialogueObjects = new List<DialogueEntry>();
        _shownDialogues = new HashSet<int>();
    }

    /// <summary>
    /// Starts a session: placed at <paramref name="positionOverride"/> (a scene anchor) instead of in front of the
    /// player when given; with <paramref name="skipInteract"/> the session only shows information and leaves the laser
    /// pointer as it is. From now on the layer refuses other sessions, but shows nothing until the builder's Build.
    /// </summary>
    /// <exception cref="InvalidOperationException">A session has begun on the layer and not closed.</exception>
    public PlayerModalSessionBuilder BeginSession(Transform? positionOverride = null, bool skipInteract = false)
    {
        if (_currentSessionHandle is not null)
        {
            throw new InvalidOperationException(SessionOpenMessage);
        }

        var handle = new PlayerModalSessionHandle(this, ++_lastSessionId);
        _currentSessionHandle = handle;
        _uiObjects = new List<GameObject?>();
        _uiListSessionId = handle.SessionId;
        _overrideTargetPosition = positionOverride;
        return new PlayerModalSessionBuilder(this, handle.SessionId, skipInteract);
    }

    /// <summary>A hidden copy of <paramref name="uiView"/> under the UI canvas, keeping its local placement, with its index in the UI list.</summary>
    public (T View, int Index) AddUIView<T>(GameObjectTemplate uiView)
        where T : class
    {
        var copy = MakeCopy(uiView, Require(UICanvas, "UI canvas"));
        _uiObjects.Add(copy);
        return (ViewOf<T>(copy, uiView), _uiObjects.Count - 1);
    }

    /// <summary>A hidden copy of <paramref name="uiView"/> under the dialogue canvas, with its index among every dialogue the layer made.</summary>
    public (T View, int Index) AddDialogueView<T>(GameObjectTemplate uiView)
        where T : class
    {
        var copy = MakeCopy(uiView, Require(DialogueCanvas, "dialogue canvas"));
        _dialogueObjects.Add(new DialogueEntry(copy, _currentSessionHandle?.SessionId ?? 0));
        return (ViewOf<T>(copy, uiView), _dialogueObjects.Count - 1);
    }

    /// <summary>Opens the begun session: places the layer, switches the UI canvas on and, unless it skips interaction, the laser pointer on.</summary>
    public PlayerModalSessionHandle StartSession(bool skipInteract)
    {
        var handle = _currentSessionHandle ?? throw new InvalidOperationException($"No session has begun on the modal layer '{GameObject.Name}'.");
        if (IsSessionOpen)
        {
            return handle;
        }

        IsSessionOpen = true;
        IsSkipInteractSession = skipInteract;
        if (TargetDirectionPositioner is { } positioner)
        {
            if (_overrideTargetPosition is { IsDestroyed: false } anchor)
            {
                positioner.OverrideTargetPositionAndSync(anchor);
            }
            else
            {
                positioner.ImmediateSyncPosition(LayerOrder);
            }
        }

        UICanvas?.GameObject.SetActive(true);

        // Fitted now, not at the end of the frame: pointers aim at the layer before then.
        Fit(UICanvas);
        Fit(DialogueCanvas);
        if (!skipInteract && _laserBeamController is { } laser)
        {
            (_laserChain ??= new ModalLaserBeamChain()).Open(handle, laser);
        }

        return handle;
    }

    /// <summary>Closes the open session, if any: the canvas off, the pointer given back, every copy of the session destroyed.</summary>
    public void CloseCurrentSession()
    {
        var handle = _currentSessionHandle;
        if (handle is null)
        {
            return;
        }

        UICanvas?.GameObject.SetActive(false);
        _laserChain?.Close(handle);
        foreach (var copy in _uiObjects)
        {
            DestroyCopy(copy);
        }

        for (var i = 0; i < _dialogueObjects.Count; i++)
        {
            DestroyCopy(_dialogueObjects[i].Copy);
            if (_dialogueObjects[i].SessionId == handle.SessionId)
            {
                _shownDialogues.Remove(i);
            }
        }

        ShowDialogueCanvas();
        _currentSessionHandle = null;
        IsSessionOpen = false;
        IsSkipInteractSession = false;
    }

    /// <summary>Activates the copy at <paramref name="index"/> of the UI list, if it still exists.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No copy was added at that index in the current UI list.</exception>
    public void Show(int index)
    {
        var copy = UIObjectAt(index);
        SetActive(copy, true);
        LogShown(copy);
    }

    /// <summary>Deactivates the copy at <paramref name="index"/> of the UI list, if it still exists.</summary>
    public void Close(int index) => SetActive(UIObjectAt(index), false);

    /// <summary>Shows the dialogue at <paramref name="index"/> on the dialogue canvas.</summary>
    public void ShowDialogue(int index)
    {
        var copy = DialogueAt(index);
        _shownDialogues.Add(index);
        ShowDialogueCanvas();
        SetActive(copy, true);
        LogShown(copy);
    }

    // The frame a dialog comes up at, for following a scripted run in its log.
    private void LogShown(GameObject? copy)
    {
        if (copy is not null)
        {
            Engine.Console.LogDebug($"[Modal] {copy.Name} is up.");
        }
    }

    /// <summary>Hides the dialogue at <paramref name="index"/>; the dialogue canvas goes off when no other dialogue is shown on it.</summary>
    public void CloseDialogue(int index)
    {
        var copy = DialogueAt(index);
        SetActive(copy, false);
        _shownDialogues.Remove(index);
        ShowDialogueCanvas();
    }

    internal long CurrentSessionId => _currentSessionHandle?.SessionId ?? 0;

    /// <summary>The session whose copies the UI list holds now.</summary>
    internal long UIListSessionId => _uiListSessionId;

    internal void UseLaserChain(ModalLaserBeamChain chain) => _laserChain = chain;

    /// <summary>A session whose building failed: its copies go and the layer is free again, as if it had never begun.</summary>
    internal void AbandonSession(long sessionId)
    {
        if (_currentSessionHandle?.SessionId != sessionId || IsSessionOpen)
        {
            return;
        }

        foreach (var copy in _uiObjects)
        {
            DestroyCopy(copy);
        }

        _uiObjects = new List<GameObject?>();
        foreach (var entry in _dialogueObjects)
        {
            if (entry.SessionId == sessionId)
            {
                DestroyCopy(entry.Copy);
            }
        }

        _currentSessionHandle = null;
    }

    protected override void OnCloned(Component original)
    {
        _uiObjects = new List<GameObject?>();
        _dialogueObjects = new List<DialogueEntry>();
        _shownDialogues = new HashSet<int>();
        _currentSessionHandle = null;
        _laserChain = null;
        IsSessionOpen = false;
        IsDialogueOpen = false;
    }

    private static void Fit(Canvas? canvas) => canvas?.GetComponent<ModalCanvasFitter>()?.Fit();

    private void ShowDialogueCanvas()
    {
        IsDialogueOpen = _shownDialogues.Count > 0;
        DialogueCanvas?.GameObject.SetActive(IsDialogueOpen);
    }

    private GameObject MakeCopy(GameObjectTemplate template, Canvas parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var instantiator = _instantiator ?? throw new InvalidOperationException($"The modal layer on '{GameObject.Name}' was not injected.");
        var copy = instantiator.Instantiate(template, parent.Transform);
        copy.SetActive(false);
        return copy;
    }

    private static T ViewOf<T>(GameObject copy, GameObjectTemplate template)
        where T : class
        => copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"{template} holds no {typeof(T).Name}.");

    private GameObject? UIObjectAt(int index)
        => (uint)index < (uint)_uiObjects.Count
            ? _uiObjects[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The modal layer '{GameObject.Name}' has {_uiObjects.Count} views in its session.");

    private GameObject? DialogueAt(int index)
        => (uint)index < (uint)_dialogueObjects.Count
            ? _dialogueObjects[index].Copy
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The modal layer '{GameObject.Name}' has made {_dialogueObjects.Count} dialogues.");

    // A copy whose session closed this frame is still there until the frame ends, and still answers.
    private static void SetActive(GameObject? copy, bool active)
    {
        if (copy is { IsDestroyed: false })
        {
            copy.SetActive(active);
        }
    }

    private static void DestroyCopy(GameObject? copy) => Destroy(copy);

    private T Require<T>(T? part, string name)
        where T : class
        => part ?? throw new InvalidOperationException($"The modal layer on '{GameObject.Name}' has no {name}.");

    private readonly record struct DialogueEntry(GameObject? Copy, long SessionId);
}
