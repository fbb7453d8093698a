/*
 * Turns trigger enter and exit events into three reactive flags. Both handlers go through Set,
 * which picks the hand by the collider's tag and then recomputes the combined flag. Set holds the
 * same lock that Start takes to begin listening, and events that arrive before Start are dropped.
 */
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Stages;

/// <summary>Tells whether the player's left hand, right hand or either hand is inside this object's trigger volume.</summary>
public sealed class PlayerHandIsInAreaDetector : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string LeftHandTag = "LeftHand";
    public const string RightHandTag = "RightHand";

    private readonly ReactiveProperty<bool> _isInLeftHand = new(false);
    private readonly ReactiveProperty<bool> _isInRightHand = new(false);
    private readonly ReactiveProperty<bool> _isInHand = new(false);
    private readonly Lock _updateFlagLock = new();
    private bool _isListening;

    public ReadOnlyReactiveProperty<bool> IsInLeftHand => _isInLeftHand;

    public ReadOnlyReactiveProperty<bool> IsInRightHand => _isInRightHand;

    public ReadOnlyReactiveProperty<bool> IsInHand => _isInHand;

    public void OnTriggerEnter(Collider other) => Set(other, true);

    public void OnTriggerExit(Collider other) => Set(other, false);

    protected override void Start()
    {
        lock (_updateFlagLock)
        {
            _isListening = true;
        }
    }

    protected override void OnDestroy()
    {
        _isInLeftHand.Dispose();
        _isInRightHand.Dispose();
        _isInHand.Dispose();
    }

    private void Set(Collider other, bool value)
    {
        ArgumentNullException.ThrowIfNull(other);
        lock (_updateFlagLock)
        {
            if (!_isListening)
            {
                return;
            }

            if (other.GameObject.CompareTag(LeftHandTag))
            {
                _isInLeftHand.Value = value;
            }
            else if (other.GameObject.CompareTag(RightHandTag))
            {
                _isInRightHand.Value = value;
            }
            else
            {
                // A collider with another tag leaves all three flags as they were.
                return;
            }

            // Must follow the hand's own update: when the left hand leaves while the right stays,
            // false || true keeps this true. A subscriber to a hand flag is notified before this
            // line, so it can still read the previous combined value.
            _isInHand.Value = _isInLeftHand.Value || _isInRightHand.Value;
        }
    }
}
