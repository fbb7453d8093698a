/*
 * Publishes the town key bind's combined button as a reactive property. The input system calls
 * Initialize during its set-up, and a read of CombineTestInput before that throws.
 */
using Draskel;
using R3;

namespace App.Systems.Inputs;

/// <summary>The town's actions.</summary>
public sealed class TownGameInputEventProvider
{
    private readonly ITownGameInputKeyBind _keyBind;
    private ReadOnlyReactiveProperty<bool>? _combineTestInput;

    public TownGameInputEventProvider(ITownGameInputKeyBind keyBind)
    {
        ArgumentNullException.ThrowIfNull(keyBind);
        _keyBind = keyBind;
    }

    /// <summary>Both hand triggers held together.</summary>
    public ReadOnlyReactiveProperty<bool> CombineTestInput => ProviderFields.Ready(_combineTestInput, nameof(TownGameInputEventProvider), nameof(CombineTestInput));

    public void Initialize(DraskelGameInputSystem gameInputSystem)
    {
        // StartListening has to run first, because it is what assigns CombineTest; the next line
        // would otherwise meet a null input.
        _keyBind.StartListening(gameInputSystem);
        _combineTestInput = _keyBind.CombineTest.Value;
    }
}
