using System.Numerics;
using App.Dungeons;
using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Engine;
using Platform.Injection;

namespace App.Towns;

/// <summary>Arrival poses are authored as Euler angles in degrees.</summary>
public static class TownPose
{
    public static Quaternion Rotation(Vector3 eulerDegrees)
        => Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * MathF.PI / 180f, eulerDegrees.X * MathF.PI / 180f, eulerDegrees.Z * MathF.PI / 180f);

    /// <summary>True when the route she came from was the tailor's; poses that depend on it ask the router, not the route.</summary>
    public static bool CameFromTailor() => GameMaster.Instance.SceneRouter.PrevSceneRouteType == SceneRouteType.Tailor;
}

/// <summary>Chooses where the player arrives in a district, in place of the player manager's own pose.</summary>
public abstract class BaseTownPlayerPositionSetter : Behaviour
{
    public abstract void Set(IDungeonPlayer player);
}

/// <summary>Shigai's arrival: by the tailor's door when she comes out of the tailor's, at the street's end otherwise.</summary>
public sealed class ShigaiPlayerPositionSetter : BaseTownPlayerPositionSetter
{
    public Vector3 InitialPosition { get; set; }

    public Vector3 InitialRotation { get; set; }

    public Vector3 FromTailorPosition { get; set; }

    public Vector3 FromTailorRotation { get; set; }

    public override void Set(IDungeonPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var fromTailor = TownPose.CameFromTailor();
        player.SetPositionAndRotation(fromTailor ? FromTailorPosition : InitialPosition, TownPose.Rotation(fromTailor ? FromTailorRotation : InitialRotation));
    }
}

/// <summary>
/// Registers, once per creation, the action that places the player as she comes out of the tailor's: on the scene-loaded
/// chain for every kind of scene, at the end of the list, so the next main scene's loaded step pops it.
/// </summary>
public sealed class TailorInterceptActionResister : Behaviour
{
    public Vector3 OverridePosition { get; set; }

    public Vector3 OverridesRotation { get; set; }

    [Inject]
    public void Contract(App.Players.PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        GameMaster.Instance.SceneLoadedActionInterceptor.RegisterAction(SceneRouteType.Any,
            new App.Systems.SceneRoutes.Interceptors.ExitTailorActionInterceptor(OverridePosition, OverridesRotation, playerCore), shouldInsertToFirst: false);
    }
}
