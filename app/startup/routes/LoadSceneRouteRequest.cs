/*
 * Carries the answers that one SceneRoute.BuildLoadRequest call collected to SceneRouter.RouteTo,
 * which reads them while it swaps cue sheets and the main scene. The properties have no setters,
 * so a change of chapter during the route does not alter its request.
 */
using App.Systems.Audio;
using kexo.BGM;

namespace App.Systems.SceneRoutes;

/// <summary>
/// What a route asked for at the moment it was entered. The arrays are shared with whoever built the request, not copied.
/// </summary>
public readonly struct LoadSceneRouteRequest
{
    public LoadSceneRouteRequest(
        string name,
        SceneRouteType sceneRouteType,
        SceneField? mainSceneField,
        SceneField?[] subSceneFields,
        SceneField? activeSceneField,
        bool isRequestPlayBGM,
        Cue bgmCue,
        bool isRequestStopBGM,
        CueSheet[] requireCueSheets)
    {
        Name = name;
        SceneRouteType = sceneRouteType;
        MainSceneField = mainSceneField;
        SubSceneFields = subSceneFields;
        ActiveSceneField = activeSceneField;
        IsRequestPlayBGM = isRequestPlayBGM;
        BGMCue = bgmCue;
        IsRequestStopBGM = isRequestStopBGM;
        RequireCueSheets = requireCueSheets;
    }

    public string Name { get; }

    public SceneRouteType SceneRouteType { get; }

    public SceneField? MainSceneField { get; }

    /// <summary>
    /// A slot without a scene stays as a null entry, so positions match the route's sub-scene
    /// infos.
    /// </summary>
    public SceneField?[] SubSceneFields { get; }

    public SceneField? ActiveSceneField { get; }

    public bool IsRequestPlayBGM { get; }

    public bool IsRequestStopBGM { get; }

    public Cue BGMCue { get; }

    /// <summary>
    /// The router keeps this same array and passes it to the unload when the next route begins, so
    /// its contents must not change in between.
    /// </summary>
    public CueSheet[] RequireCueSheets { get; }
}
