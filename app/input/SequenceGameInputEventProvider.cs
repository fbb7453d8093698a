using Draskel;
using R3;

namespace App.Systems.Inputs;

/// <summary>Story sequences: the log, accept, skip and the two hands' triggers.</summary>
public sealed class SequenceGameInputEventProvider
{
    private readonly ISequenceGameInputKeyBind _keyBind;
    private ReadOnlyReactiveProperty<float>? _moveLogInput;
    private ReadOnlyReactiveProperty<bool>? _showLogInput;
    private ReadOnlyReactiveProperty<bool>? _acceptInput;
    private ReadOnlyReactiveProperty<bool>? _skipInput;
    private ReadOnlyReactiveProperty<bool>? _leftTriggerInput;
    private ReadOnlyReactiveProperty<bool>? _rightTriggerInput;

    public SequenceGameInputEventProvider(ISequenceGameInputKeyBind keyBind)
    {
        ArgumentNullException.ThrowIfNull(keyBind);
        _keyBind = keyBind;
    }

    /// <summary>The left stick's vertical part: moving through the log.</summary>
    public ReadOnlyReactiveProperty<float> MoveLogInput => Ready(_moveLogInput);

    /// <summary>The left stick's click.</summary>
    public ReadOnlyReactiveProperty<bool> ShowLogInput => Ready(_showLogInput);

    public ReadOnlyReactiveProperty<bool> AcceptInput => Ready(_acceptInput);

    public ReadOnlyReactiveProperty<bool> SkipInput => Ready(_skipInput);

    /// <summary>The left index or hand trigger, whichever changed last.</summary>
    public ReadOnlyReactiveProperty<bool> LeftTriggerInput => Ready(_leftTriggerInput);

    /// <summary>The right index or hand trigger, whichever changed last.</summary>
    public ReadOnlyReactiveProperty<bool> RightTriggerInput => Ready(_rightTriggerInput);

    public void Initialize(DraskelGameInputSystem gameInputSystem)
    {
        // The key bind's window button is not an action of this provider.
        _keyBind.StartListening(gameInputSystem);
        _moveLogInput = _keyBind.MoveLog.Value;
        _showLogInput = _keyBind.ShowLog.Value;
        _acceptInput = _keyBind.Accept.Value;
        _skipInput = _keyBind.Skip.Value;
        _leftTriggerInput = _keyBind.LeftTrigger.Value;
        _rightTriggerInput = _keyBind.RightTrigger.Value;
    }

    private static T Ready<T>(T? value, [System.Runtime.CompilerServices.CallerMemberName] string action = "")
        where T : class
        => ProviderFields.Ready(value, nameof(SequenceGameInputEventProvider), action);
}
