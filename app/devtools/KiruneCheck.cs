using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Stories;
using App.Systems;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes.Cameras;

namespace App.DevTools;

/// <summary>
/// The scenario library's sample, played by its invoker at the guild's counter: eight lines between Noriva and the
/// receptionist with music, a slip torn from the board, a jump, a group, parallel sections and waits, then the screen
/// effects: a letter, a material fade, a vignette, a flash of light, the gate, a fade through black and white and a
/// chapter card. The camera's filters serve the invoker and the level's filter manager, which its timelines bind. Opened with
/// "--kirune-check", in the language "--language" names (Japanese otherwise). A click or A advances.
/// </summary>
public static class KiruneCheck
{
    public const string Name = "KiruneCheck";
    public const string Flag = "--kirune-check";
    public const string LevelAddress = "levels/story/kirune_sample";

    public static SceneBuilder Builder(LocaleType language) => new LevelSceneBuilder(LevelAddress, (context, level, root) => Build(context, level, root, language));

    private static void Build(SceneBuildContext context, Level level, GameObject root, LocaleType language)
    {
        GameMaster.Instance.ChangeLocaleTo(language);
        context.AddInstaller(new LocaleFontInstaller());
        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = level.Settings.StartPosition + new Vector3(0f, 1.55f, 0f);
        camera.Transform.LookAt(new Vector3(-0.1f, 1.05f, -1.6f));
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = level.Settings.FogColor ?? new Color(0.16f, 0.17f, 0.21f);
        camera.AddComponent<AudioListener>();

        // The level cannot name the camera built here: its invoker and filter manager are given the camera's filters.
        var filters = CameraFilters.Create(view, withWallWarning: false);
        foreach (var invoker in root.GetComponentsInChildren<KiruneInvoker>(includeInactive: true))
        {
            invoker.KiruneCameraFilterProvider ??= filters;
        }

        foreach (var manager in root.GetComponentsInChildren<KiruneCameraFilterManager>(includeInactive: true))
        {
            if (manager.GetCameraFilterProvider() is null)
            {
                manager.SetCameraFilterProvider(filters);
            }
        }
    }
}
