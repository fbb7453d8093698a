using System.Globalization;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;
using R3;

namespace Pellira;

/// <summary>A small on-screen tool for trying cross-fades: an index, a duration and a button that starts the fade.</summary>
public sealed class PelliraDebugger : Behaviour, IPrefabComponent<PelliraDebugger>
{
    private PelliraAnimator? _animator;
    private InputField? _indexInput;
    private InputField? _durationInput;
    private Button? _executeButton;

    public static void DescribePrefabFields(PrefabFields<PelliraDebugger> fields) => fields
        .Reference<PelliraAnimator>("animator", static (d, v) => d._animator = v)
        .Reference<InputField>("indexInput", static (d, v) => d._indexInput = v)
        .Reference<InputField>("durationInput", static (d, v) => d._durationInput = v)
        .Reference<Button>("executeButton", static (d, v) => d._executeButton = v);

    public void Setup(PelliraAnimator animator, InputField indexInput, InputField durationInput, Button executeButton)
    {
        _animator = animator;
        _indexInput = indexInput;
        _durationInput = durationInput;
        _executeButton = executeButton;
    }

    /// <summary>Starts the cross-fade the two fields say; nothing when either does not read as a number.</summary>
    public void Execute()
    {
        if (int.TryParse(_indexInput?.Value.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            && float.TryParse(_durationInput?.Value.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var duration))
        {
            _animator?.StartCrossFadeOnAnimator(index, duration);
        }
    }

    protected override void Start() => _executeButton?.OnClick.Subscribe(this, static (_, d) => d.Execute()).RegisterTo(DestroyCancellationToken);
}
