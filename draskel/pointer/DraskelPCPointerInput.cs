/*
 * Builds a UI ray from the mouse position and offers a submit and a cancel button bound to desktop
 * input. Once Contract has supplied the camera source and the input, a loop begun in Start
 * computes a ray at each PreLateUpdate and parks it in _futurePointerRay. UpdatePointerInfo moves
 * it to _pointerRay, so readers of GetPointerRay see one steady ray between refreshes.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Tasks;

namespace Draskel;

/// <summary>The desktop mouse as the UI pointer: the event camera's ray through the cursor, and the PC key binds' submit and cancel.</summary>
public sealed class DraskelPCPointerInput : Behaviour, IDraskelPointerInput
{
    private DraskelPCPointerKeyBindController? _pcPointerKeyBind;
    private IDraskelEventCamera? _eventCamera;
    private IInput? _input;
    private bool _isHittingRayCastTarget;
    private Ray _futurePointerRay;
    private Ray _pointerRay;

    /// <summary>Which keys submit and cancel; set before injection.</summary>
    public PCUIKeyBindDefinition KeyBindDefinition { get; set; } = new(PCKeyCode.Of(MouseButton.Left), PCKeyCode.Of(Key.Escape));

    public bool IsHittingRayCastTarget => _isHittingRayCastTarget;

    [Inject]
    public void Contract(IDraskelEventCamera eventCamera, IInput input)
    {
        ArgumentNullException.ThrowIfNull(eventCamera);
        ArgumentNullException.ThrowIfNull(input);
        _eventCamera = eventCamera;
        _input = input;
        // The definition is read only here, so assigning KeyBindDefinition later has no effect on
        // the buttons.
        _pcPointerKeyBind = new DraskelPCPointerKeyBindController(KeyBindDefinition, input);
    }

    public void UpdatePointerInfo()
    {
        // Until the first PreLateUpdate has passed this copies a default ray.
        _pointerRay = _futurePointerRay;
        _isHittingRayCastTarget = false;
    }

    public Ray GetPointerRay() => _pointerRay;

    public IButtonInput GetSubmitButton() => (_pcPointerKeyBind ?? throw NotInjected()).SubmitButton;

    public IButtonInput GetCancelButton() => (_pcPointerKeyBind ?? throw NotInjected()).CancelButton;

    public Vector2 GetScrollDelta() => Vector2.Zero;

    /// <summary>Next frame's ray: from the event camera through the cursor.</summary>
    public void UpdatePointerRay()
    {
        // Contract sets both fields together, so once this check passes _input is present too. The
        // camera is fetched on each call, so a replaced event camera counts from the next frame.
        var camera = (_eventCamera ?? throw NotInjected()).EventCamera;
        _futurePointerRay = camera.ScreenPointToRay(_input!.MousePosition);
    }

    protected override void Start() => PointerLoop(DestroyCancellationToken).Forget();

    private async ValueTask PointerLoop(CancellationToken ct)
    {
        while (!await Frame.Next(FramePhase.PreLateUpdate, ct).SuppressCancellationThrow())
        {
            UpdatePointerRay();
        }
    }

    private InvalidOperationException NotInjected() => new($"{nameof(DraskelPCPointerInput)} on '{GameObject.Name}' was not injected.");
}
