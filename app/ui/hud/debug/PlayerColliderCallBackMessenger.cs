using App.Damages;
using App.Items.ConsumableItems;
using App.Magics;
using App.Systems;
using App.Systems.Boot;
using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using Platform.Reactive;
using R3;

namespace App.UI.HUD;

/// <summary>The kinds of contact the collider debug log sorts the player's trigger contacts into.</summary>
public enum ColliderDebugEventType
{
    Item = 0,
    Wall = 1,
    Damage = 2,
    UltPoseL = 3,
    UltPoseR = 4,
    ReloadPose = 5,
}

/// <summary>One watched trigger volume and the kind of contact it reports.</summary>
public sealed class ColliderDebugEventSource
{
    public ColliderDebugEventType DebugEventType { get; init; }

    public Collider? Collider { get; init; }

    /// <summary>The components on the collider's own object, cached when the messenger starts.</summary>
    public IReadOnlyList<Component> Components { get; private set; } = [];

    public void UpdateOwnComponents() => Components = Collider?.GameObject.Components.ToArray() ?? [];
}

/// <summary>One contact: its kind, true on enter or false on exit, and the other object's name.</summary>
public readonly record struct PlayerColliderCallbackLogRequest(ColliderDebugEventType Type, bool IsActive, string Message);

/// <summary>
/// A developer aid on the player: in a development build it watches chosen trigger volumes and publishes one log
/// request per contact of the kind each watches for. In any other build it does nothing.
/// </summary>
public sealed class PlayerColliderCallBackMessenger : Behaviour
{
    public const string LeftHandTag = "LeftHand";
    public const string RightHandTag = "RightHand";

    public List<ColliderDebugEventSource> ColliderEventSources { get; init; } = new();

    /// <summary>Where the requests go; the process-wide broker unless told otherwise.</summary>
    public MessageBroker Broker { get; set; } = MessageBroker.Default;

    /// <summary>The kind of a contact of <paramref name="targetCollider"/> with the source's volume: its components first, then the hand tags, then its layer.</summary>
    public static ColliderDebugEventType GetColliderEventTypeBy(ColliderDebugEventSource ownColliderDebugInfo, Collider targetCollider)
    {
        ArgumentNullException.ThrowIfNull(ownColliderDebugInfo);
        ArgumentNullException.ThrowIfNull(targetCollider);
        var other = targetCollider.GameObject;
        foreach (var component in other.Components)
        {
            if (component.GetType() == typeof(DamageablePoint))
            {
                return ColliderDebugEventType.Damage;
            }

            if (component is BaseConsumableItem)
            {
                return ColliderDebugEventType.Item;
            }
        }

        if (ownColliderDebugInfo.Components.Any(static c => c.GetType() == typeof(PlayerMagicReloadPauseDetector)) && other.CompareTag(RightHandTag))
        {
            return ColliderDebugEventType.ReloadPose;
        }

        if (other.CompareTag(LeftHandTag))
        {
            return ColliderDebugEventType.UltPoseL;
        }

        if (other.CompareTag(RightHandTag))
        {
            return ColliderDebugEventType.UltPoseR;
        }

        return other.Layer == 0 ? ColliderDebugEventType.Wall : ColliderDebugEventType.Item;
    }

    protected override void Start()
    {
        if (BootScenes.FlavourOf(Engine) != GameEnvironment.Debug)
        {
            return;
        }

        var lifetime = DestroyCancellationToken;
        foreach (var source in ColliderEventSources)
        {
            if (source.Collider is not { } collider)
            {
                continue;
            }

            source.UpdateOwnComponents();
            var trigger = ObservableTriggerTrigger.On(collider.GameObject);
            trigger.OnTriggerEnterAsObservable.Subscribe(other => Report(source, other, isActive: true)).RegisterTo(lifetime);
            trigger.OnTriggerExitAsObservable.Subscribe(other => Report(source, other, isActive: false)).RegisterTo(lifetime);
        }
    }

    private void Report(ColliderDebugEventSource source, Collider other, bool isActive)
    {
        var type = GetColliderEventTypeBy(source, other);
        if (type == source.DebugEventType)
        {
            Broker.Publish(new PlayerColliderCallbackLogRequest(type, isActive, other.GameObject.Name));
        }
    }
}
