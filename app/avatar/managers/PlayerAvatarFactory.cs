using App.Chronos;
using App.Players.MoveSystems;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Extensions.Chronos.Constants;
using Platform.Assets;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;

namespace App.Players.Avatars;

/// <summary>
/// Builds the player's avatar from its prefab, with the manager of the rig's kind and the parts whose types are
/// wired in code: the body's mover over its character controller, and the player's clock under the Player clock.
/// </summary>
public static class PlayerAvatarFactory
{
    public const string Address = "prefabs/avatar/player_avatar";

    /// <summary>The body's parts the model does not carry: hit volumes, the just-avoid sphere, the holoport marker.</summary>
    public const string BodyPartsAddress = "prefabs/avatar/player_body_parts";

    /// <summary>Reads the avatar's files (its prefab and the body's parts), held by the handle, so a build while it lives finds them read.</summary>
    public static IDisposable ReadAhead(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var avatar = engine.Assets.Load<Prefab>(Address);
        try
        {
            return new ReadFiles(avatar, engine.Assets.Load<Prefab>(BodyPartsAddress));
        }
        catch
        {
            avatar.Dispose();
            throw;
        }
    }

    /// <param name="headset">True for the headset's manager, false for the desktop's.</param>
    public static BasePlayerAvatarManager Create(Engine engine, Transform? parent, bool headset)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var prefab = engine.Assets.Load<Prefab>(Address);
        var root = EngineObject.Instantiate(prefab.Asset, parent);
        var components = root.GetComponent<PlayerAvatarComponentsManager>()
            ?? throw new InvalidOperationException($"The avatar prefab '{Address}' has no {nameof(PlayerAvatarComponentsManager)} at its root.");

        var mover = root.AddComponent<PlayerCharacterController>();
        mover.OriginalCharacterController = root.GetComponent<CharacterController>();
        components.CharacterController = mover;
        AddBodyParts(engine, root, components);

        // Built switched off, so that the clock's parts wake with each other set.
        var clockObject = new GameObject("PlayerClock", root.Transform);
        clockObject.SetActive(false);
        var clock = clockObject.AddComponent<LocalClock>();
        var initializer = clockObject.AddComponent<LocalClockInitializer>();
        initializer.Clock = clock;
        initializer.GlobalClockKeyName = GlobalClockKeyName.Player;
        initializer.IsInitializeOnAwake = false;
        var chronos = clockObject.AddComponent<PlayerChronosManager>();
        chronos.LocalClock = clock;
        clockObject.SetActive(true);
        if (components.SlowMotionController is { } slowMotion)
        {
            slowMotion.PlayerChronosClock = clock;
            slowMotion.ClockInitializer = initializer;
        }

        components.PlayerChronosManager = chronos;
        BasePlayerAvatarManager manager = headset ? root.AddComponent<VRPlayerAvatarManager>() : root.AddComponent<PCPlayerAvatarManager>();
        manager.ComponentsManager = components;
        return manager;
    }

    private sealed class ReadFiles(IDisposable avatar, IDisposable bodyParts) : IDisposable
    {
        public void Dispose()
        {
            avatar.Dispose();
            bodyParts.Dispose();
        }
    }

    private static void AddBodyParts(Engine engine, GameObject root, PlayerAvatarComponentsManager components)
    {
        using var prefab = engine.Assets.Load<Prefab>(BodyPartsAddress);
        var parts = EngineObject.Instantiate(prefab.Asset, root.Transform);
        components.DamageablePointsManager ??= parts.GetComponentInChildren<App.Damages.DamageablePointsManager>(true);
        components.AvoidAttackDetector ??= parts.GetComponentInChildren<PlayerAvoidAttackDetector>(true);
        components.PlayerHoloportVisualizer ??= parts.GetComponentInChildren<PlayerHoloportVisualizer>(true);
    }
}
