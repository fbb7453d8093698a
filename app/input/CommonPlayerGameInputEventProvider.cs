using System.Numerics;
using Draskel;
using R3;

namespace App.Systems.Inputs;

/// <summary>The player's body in every scene: walking, turning, grabbing, gripping, thumbs and item selection.</summary>
public sealed class CommonPlayerGameInputEventProvider
{
    private readonly ICommonPlayerGameInputKeyBind _keyBind;
    private ReadOnlyReactiveProperty<Vector2>? _moveInput;
    private ReadOnlyReactiveProperty<float>? _viewPointInput;
    private ReadOnlyReactiveProperty<float>? _viewPointLiftInput;
    private ReadOnlyReactiveProperty<bool>? _rightStickDown;
    private ReadOnlyReactiveProperty<bool>? _grabLeft;
    private ReadOnlyReactiveProperty<bool>? _grabRight;
    private ReadOnlyReactiveProperty<bool>? _gripLeftIndexFinger;
    private ReadOnlyReactiveProperty<bool>? _gripRightIndexFinger;
    private ReadOnlyReactiveProperty<bool>? _touchLeftThumbFinger;
    private ReadOnlyReactiveProperty<bool>? _touchRightThumbFinger;
    private ReadOnlyReactiveProperty<Vector2>? _gripLeftThumbStickInput;
    private ReadOnlyReactiveProperty<Vector2>? _gripRightThumbStickInput;
    private ReadOnlyReactiveProperty<bool>? _selectNextItem;

    public CommonPlayerGameInputEventProvider(ICommonPlayerGameInputKeyBind keyBind)
    {
        ArgumentNullException.ThrowIfNull(keyBind);
        _keyBind = keyBind;
    }

    /// <summary>Walking direction: the left stick. Notified every frame on the controllers.</summary>
    public ReadOnlyReactiveProperty<Vector2> MoveInput => Ready(_moveInput);

    /// <summary>Turning: the right stick's horizontal part.</summary>
    public ReadOnlyReactiveProperty<float> ViewPointInput => Ready(_viewPointInput);

    /// <summary>Always 0.</summary>
    public ReadOnlyReactiveProperty<float> ViewPointLiftInput => Ready(_viewPointLiftInput);

    /// <summary>The right stick pulled down: a quick turn or the previous item, by the option.</summary>
    public ReadOnlyReactiveProperty<bool> RightStickDown => Ready(_rightStickDown);

    public ReadOnlyReactiveProperty<bool> GrabLeft => Ready(_grabLeft);

    public ReadOnlyReactiveProperty<bool> GrabRight => Ready(_grabRight);

    public ReadOnlyReactiveProperty<bool> GripLeftIndexFinger => Ready(_gripLeftIndexFinger);

    public ReadOnlyReactiveProperty<bool> GripRightIndexFinger => Ready(_gripRightIndexFinger);

    /// <summary>The left thumb resting on X.</summary>
    public ReadOnlyReactiveProperty<bool> TouchLeftThumbFinger => Ready(_touchLeftThumbFinger);

    /// <summary>The right thumb resting on A.</summary>
    public ReadOnlyReactiveProperty<bool> TouchRightThumbFinger => Ready(_touchRightThumbFinger);

    /// <summary>The left stick, the same input as <see cref="MoveInput"/>.</summary>
    public ReadOnlyReactiveProperty<Vector2> GripLeftThumbStickInput => Ready(_gripLeftThumbStickInput);

    public ReadOnlyReactiveProperty<Vector2> GripRightThumbStickInput => Ready(_gripRightThumbStickInput);

    /// <summary>The right stick pushed up: the next item.</summary>
    public ReadOnlyReactiveProperty<bool> SelectNextItem => Ready(_selectNextItem);

    public void Initialize(DraskelGameInputSystem gameInputSystem)
    {
        _keyBind.StartListening(gameInputSystem);
        _moveInput = _keyBind.Move.Value;
        _viewPointInput = _keyBind.ViewPoint.Value;
        _viewPointLiftInput = _keyBind.ViewPointLift.Value;
        _rightStickDown = _keyBind.RightStickDown.Value;
        _grabLeft = _keyBind.GrabLeft.Value;
        _grabRight = _keyBind.GrabRight.Value;
        _gripLeftIndexFinger = _keyBind.GripLeftIndexFinger.Value;
        _gripRightIndexFinger = _keyBind.GripRightIndexFinger.Value;
        _touchLeftThumbFinger = _keyBind.TouchLeftThumbFinger.Value;
        _touchRightThumbFinger = _keyBind.TouchRightThumbFinger.Value;
        _gripLeftThumbStickInput = _keyBind.GripLeftThumbStickInput.Value;
        _gripRightThumbStickInput = _keyBind.GripRightThumbStickInput.Value;
        _selectNextItem = _keyBind.SelectNextItem.Value;
    }

    private static T Ready<T>(T? value, [System.Runtime.CompilerServices.CallerMemberName] string action = "")
        where T : class
        => ProviderFields.Ready(value, nameof(CommonPlayerGameInputEventProvider), action);
}
