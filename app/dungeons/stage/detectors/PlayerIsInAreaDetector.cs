using App.Systems;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Stages;

/// <summary>
/// Tells whether the player's body is inside this object's trigger volume: any collider on the Player layer counts. It
/// keeps the colliders that are inside, so one of several leaving does not report "outside" while another is still in.
/// </summary>
public sealed class PlayerIsInAreaDetector : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const int PlayerLayerMask = 1 << LayerNumber.Player;

    private readonly ReactiveProperty<bool> _isInPlayer = new(false);
    private readonly Lock _updateFlagLock = new();
    private readonly HashSet<Collider> _inside = new();
    private bool _isListening;

    /// <summary>Whether the detector starts listening when the component starts.</summary>
    public bool OnInitializeStart { get; set; } = true;

    public ReadOnlyReactiveProperty<bool> IsInPlayer => _isInPlayer;

    /// <summary>Listens anew from now on, leaving the current value as it is.</summary>
    public void Initialize()
    {
        lock (_updateFlagLock)
        {
            _isListening = true;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        lock (_updateFlagLock)
        {
            if (!_isListening || !LayerNumber.CompareLayer(PlayerLayerMask, other.GameObject.Layer))
            {
                return;
            }

            _inside.Add(other);
            _isInPlayer.Value = true;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        lock (_updateFlagLock)
        {
            if (!_isListening || !_inside.Remove(other))
            {
                return;
            }

            // A collider destroyed inside the volume never reports its exit; it no longer holds the player in.
            _inside.RemoveWhere(static c => c.IsDestroyed);
            _isInPlayer.Value = _inside.Count > 0;
        }
    }

    protected override void Start()
    {
        if (OnInitializeStart)
        {
            Initialize();
        }
    }

    protected override void OnDestroy()
    {
        lock (_updateFlagLock)
        {
            _isListening = false;
        }

        _isInPlayer.Dispose();
    }
}
