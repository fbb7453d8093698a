using System.Runtime.CompilerServices;
using App.Players.BattleSystems;
using Platform.Engine;

namespace App.Utilities;

/// <summary>
/// Beats a heartbeat on the haptic vest: fast while the player's health is low, slow otherwise. One runs at a time;
/// the beats keep their period whatever the frame rate, and pause with the game's time scale.
/// </summary>
public sealed class KexoHeartbeatManager : Behaviour
{
    public const float SlowHeartbeatInterval = 1.0f;
    public const float FastHeartbeatInterval = 0.6f;
    public const string FastPattern = "heartbeat";
    public const string SlowPattern = "heartbeat_slow";
    public const string ObjectName = "HeartbeatManager";

    // The running manager, one per engine so games side by side do not share it.
    private static readonly ConditionalWeakTable<Engine, KexoHeartbeatManager> Instances = new();

    private float _interval;
    private PlayerDamageManager? _damageManager;

    /// <summary>Starts the heartbeat for <paramref name="damageManager"/>; does nothing while one already runs.</summary>
    public static void StartHeartbeat(PlayerDamageManager damageManager)
    {
        ArgumentNullException.ThrowIfNull(damageManager);
        var engine = EngineContext.Current;
        if (TryGetLive(engine, out _))
        {
            return;
        }

        var manager = new GameObject(ObjectName).AddComponent<KexoHeartbeatManager>();
        manager._damageManager = damageManager;
        Instances.AddOrUpdate(engine, manager);
    }

    /// <summary>Stops and removes the running manager, if there is one.</summary>
    public static void StopHeartbeat()
    {
        var engine = EngineContext.Current;
        if (TryGetLive(engine, out var manager))
        {
            Destroy(manager.GameObject);
            Instances.Remove(engine);
        }
    }

    protected override void LateUpdate()
    {
        if (_damageManager is null)
        {
            return;
        }

        _interval -= Time.DeltaTime;
        if (_interval > 0f)
        {
            return;
        }

        var damaged = _damageManager.IsDamaged;
        Engine.HapticVest.Play(damaged ? FastPattern : SlowPattern);
        _interval += damaged ? FastHeartbeatInterval : SlowHeartbeatInterval;
    }

    private static bool TryGetLive(Engine engine, out KexoHeartbeatManager manager)
        => Instances.TryGetValue(engine, out manager!) && manager.IsAlive() && !manager.IsDestroyPending;
}
