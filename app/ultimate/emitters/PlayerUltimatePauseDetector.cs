using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.UltimateAbilities;

/// <summary>
/// The two-hand pose area on the avatar: a trigger volume on this object that notes which hands (colliders tagged
/// "LeftHand" and "RightHand") are inside it. The pose is made while both are.
/// </summary>
public sealed class PlayerUltimatePauseDetector : Behaviour, ITriggerEnterHandler, ITriggerExitHandler, IPrefabComponent<PlayerUltimatePauseDetector>
{
    private Collider? _triggerArea;
    private ReactiveProperty<bool> _isPausing = new(false);
    private ReactiveProperty<bool> _isStayingLeftHand = new(false);
    private ReactiveProperty<bool> _isStayingRightHand = new(false);
    private int _leftHandColliders;
    private int _rightHandColliders;

    /// <summary>The pose area; it must be a trigger on this object (the first collider here when none is set).</summary>
    public Collider? TriggerArea
    {
        get => _triggerArea;
        set => _triggerArea = value;
    }

    public ReadOnlyReactiveProperty<bool> IsPausing => _isPausing;

    public ReadOnlyReactiveProperty<bool> IsStayingLeftHand => _isStayingLeftHand;

    public ReadOnlyReactiveProperty<bool> IsStayingRightHand => _isStayingRightHand;

    public static void DescribePrefabFields(PrefabFields<PlayerUltimatePauseDetector> fields) => fields
        .Reference<Collider>("triggerArea", static (c, v) => c._triggerArea = v);

    public void OnTriggerEnter(Collider other) => Count(other, +1);

    public void OnTriggerExit(Collider other) => Count(other, -1);

    protected override void Awake()
    {
        _triggerArea ??= GetComponent<Collider>();
        if (_triggerArea is null || _triggerArea.GameObject != GameObject || !_triggerArea.IsTrigger)
        {
            throw new InvalidOperationException($"The ultimate pose area on '{GameObject.Name}' needs a trigger collider on its own object.");
        }
    }

    protected override void OnCloned(Component original)
    {
        _isPausing = new ReactiveProperty<bool>(false);
        _isStayingLeftHand = new ReactiveProperty<bool>(false);
        _isStayingRightHand = new ReactiveProperty<bool>(false);
        _leftHandColliders = 0;
        _rightHandColliders = 0;
    }

    protected override void OnDestroy()
    {
        _isPausing.Dispose();
        _isStayingLeftHand.Dispose();
        _isStayingRightHand.Dispose();
    }

    // A hand of several colliders stays inside until its last one leaves.
    private void Count(Collider other, int step)
    {
        if (!other.IsAlive() || other.GameObject is not { } hand)
        {
            return;
        }

        if (hand.CompareTag(TagName.LeftHand))
        {
            _leftHandColliders = Math.Max(0, _leftHandColliders + step);
            _isStayingLeftHand.Value = _leftHandColliders > 0;
        }
        else if (hand.CompareTag(TagName.RightHand))
        {
            _rightHandColliders = Math.Max(0, _rightHandColliders + step);
            _isStayingRightHand.Value = _rightHandColliders > 0;
        }
        else
        {
            return;
        }

        _isPausing.Value = _isStayingLeftHand.Value && _isStayingRightHand.Value;
    }
}
