/*
 * Wraps configured buttons as the submit and cancel inputs that a UI pointer reads, for XR
 * controllers and for the desktop. The controller variant builds four buttons up front, two per
 * hand, and SetActiveHand only chooses which pair SubmitButton and CancelButton return. Masking is
 * separate from that choice: it switches one hand's button off until it is unmasked, whichever
 * hand is current. The desktop variant has one fixed pair, without hands or masks.
 */
using Platform.Input;
using Platform.XR;

namespace Draskel;

/// <summary>The controllers' submit and cancel buttons for the hand that points, each of which can be masked.</summary>
public sealed class DraskelOVRPointerKeyBindController : IDraskelOVRPointerKeyBind, IDraskelVRPointerKeyBindController, IDraskelPointerKeyMask
{
    private const string UnknownHandForButtons = "BUG: Buttons not implemented for specified VRHand!";
    private const string UnknownHandForMask = "未実装のVRHandが指定されました。";

    private readonly OVRUIKeyBindDefinition _keyBindDefinition;
    private VRHand _currentHand;
    private readonly OVRButton _leftSubmitButton;
    private readonly OVRButton _leftCancelButton;
    private readonly OVRButton _rightSubmitButton;
    private readonly OVRButton _rightCancelButton;

    public DraskelOVRPointerKeyBindController(OVRUIKeyBindDefinition keyBindDefinition, IXRControllerInput runtime)
    {
        ArgumentNullException.ThrowIfNull(keyBindDefinition);
        _keyBindDefinition = keyBindDefinition;
        _currentHand = keyBindDefinition.DefaultHand;
        _leftSubmitButton = new OVRButton(runtime, keyBindDefinition.LeftSubmitButton);
        _leftCancelButton = new OVRButton(runtime, keyBindDefinition.LeftCancelButton);
        _rightSubmitButton = new OVRButton(runtime, keyBindDefinition.RightSubmitButton);
        _rightCancelButton = new OVRButton(runtime, keyBindDefinition.RightCancelButton);
    }

    public OVRUIKeyBindDefinition KeyBindDefinition => _keyBindDefinition;

    public VRHand CurrentHand => _currentHand;

    /// <summary>
    /// Chosen anew on each read, so a caller that keeps the returned button stays on the old hand
    /// after SetActiveHand.
    /// </summary>
    public IOVRButton SubmitButton => _currentHand switch
    {
        VRHand.Left => _leftSubmitButton,
        VRHand.Right => _rightSubmitButton,
        _ => throw new NotImplementedException(UnknownHandForButtons),
    };

    public IOVRButton CancelButton => _currentHand switch
    {
        VRHand.Left => _leftCancelButton,
        VRHand.Right => _rightCancelButton,
        _ => throw new NotImplementedException(UnknownHandForButtons),
    };

    /// <summary>
    /// Takes the value unchecked; one other than Left or Right makes the next read of SubmitButton
    /// or CancelButton throw.
    /// </summary>
    public void SetActiveHand(VRHand hand) => _currentHand = hand;

    /// <summary>
    /// The hand need not be the current one: MaskSubmit(VRHand.Left) while the right hand points
    /// leaves SubmitButton working, and the left button is still off when the left hand takes over.
    /// </summary>
    public void MaskSubmit(VRHand hand) => Submit(hand).Enabled = false;

    /// <summary>
    /// The mask is a flag and not a count, so one unmask undoes any number of masks.
    /// </summary>
    public void UnmaskSubmit(VRHand hand) => Submit(hand).Enabled = true;

    public void MaskCancel(VRHand hand) => Cancel(hand).Enabled = false;

    public void UnmaskCancel(VRHand hand) => Cancel(hand).Enabled = true;

    private OVRButton Submit(VRHand hand) => hand switch
    {
        VRHand.Left => _leftSubmitButton,
        VRHand.Right => _rightSubmitButton,
        _ => throw new NotImplementedException(UnknownHandForMask),
    };

    private OVRButton Cancel(VRHand hand) => hand switch
    {
        VRHand.Left => _leftCancelButton,
        VRHand.Right => _rightCancelButton,
        _ => throw new NotImplementedException(UnknownHandForMask),
    };
}

/// <summary>The desktop's submit and cancel keys.</summary>
public sealed class DraskelPCPointerKeyBindController : IDraskelPCPointerKeyBind
{
    private readonly PCUIKeyBindDefinition _keyBindDefinition;

    public DraskelPCPointerKeyBindController(PCUIKeyBindDefinition keyBindDefinition, IInput input)
    {
        ArgumentNullException.ThrowIfNull(keyBindDefinition);
        _keyBindDefinition = keyBindDefinition;
        SubmitButton = new PCButton(input, keyBindDefinition.SubmitButton);
        CancelButton = new PCButton(input, keyBindDefinition.CancelButton);
    }

    public PCUIKeyBindDefinition KeyBindDefinition => _keyBindDefinition;

    public IPCButton SubmitButton { get; }

    public IPCButton CancelButton { get; }
}
