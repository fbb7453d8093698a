/*
 * Holds one district's four routes and picks one, looking at the situation first and at the time
 * slot only when the situation doesn't decide. Rainy at Night therefore gives RainySceneRoute, and
 * an undefined slot throws only outside MidNight and Rainy.
 */
using App.Systems.SceneRoutes;

namespace App.Towns;

/// <summary>One district's routes by situation and time of day.</summary>
public sealed class TownSceneRouteContainer
{
    /// <summary>
    /// The four parameters share a type, so the compiler can't catch swapped arguments: the order
    /// is noon, night, midnight, rainy. Null is refused here, which lets GetSceneRouteBy return its
    /// pick unchecked.
    /// </summary>
    public TownSceneRouteContainer(SceneRoute noonSceneRoute, SceneRoute nightSceneRoute, SceneRoute midNightSceneRoute, SceneRoute rainySceneRoute)
    {
        ArgumentNullException.ThrowIfNull(noonSceneRoute);
        ArgumentNullException.ThrowIfNull(nightSceneRoute);
        ArgumentNullException.ThrowIfNull(midNightSceneRoute);
        ArgumentNullException.ThrowIfNull(rainySceneRoute);
        NoonSceneRoute = noonSceneRoute;
        NightSceneRoute = nightSceneRoute;
        MidNightSceneRoute = midNightSceneRoute;
        RainySceneRoute = rainySceneRoute;
    }

    public SceneRoute NoonSceneRoute { get; }

    public SceneRoute NightSceneRoute { get; }

    public SceneRoute MidNightSceneRoute { get; }

    public SceneRoute RainySceneRoute { get; }

    /// <summary>The midnight or rainy route in those situations whatever the time; otherwise the route of the time slot.</summary>
    public SceneRoute GetSceneRouteBy(TownSituation townSituation, TownTimeSlot timeSlot) => townSituation switch
    {
        TownSituation.MidNight => MidNightSceneRoute,
        TownSituation.Rainy => RainySceneRoute,
        _ => timeSlot switch
        {
            TownTimeSlot.Night => NightSceneRoute,
            TownTimeSlot.Noon => NoonSceneRoute,
            _ => throw new ArgumentOutOfRangeException(nameof(timeSlot), timeSlot, "A town time slot is Noon or Night."),
        },
    };
}
