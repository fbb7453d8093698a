using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Systems;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Sequences;

namespace App.DevTools;

/// <summary>
/// The scenario library's sample driver on the desktop: the sample scenario at the guild's counter played by the
/// library's own smallest host in place of the game's invoker, through the real dialogue window with the scene's camera
/// filters. A left click advances a line (and skips the gate's clip) or picks an answer; holding the right button and
/// moving the mouse turns the view, so a speaker left out of it shrinks the window to its icon with the arrow. Opened
/// with "--kirune-sample", in the language "--language" names (Japanese otherwise).
/// </summary>
public static class KiruneSampleCheck
{
    public const string Name = "KiruneSampleCheck";
    public const string Flag = "--kirune-sample";

    public static SceneBuilder Builder(LocaleType language) => new LevelSceneBuilder(KiruneCheck.LevelAddress, (context, level, root) => Build(context, level, root, language));

    private static void Build(SceneBuildContext context, Level level, GameObject root, LocaleType language)
    {
        GameMaster.Instance.ChangeLocaleTo(language);
        context.AddInstaller(new LocaleFontInstaller());

        // The library's sample host plays the sequence here, not the game's invoker.
        Find(root, "Invoker").SetActive(false);

        var view = context.CreateObject("Main Camera");
        view.Tag = Camera.MainCameraTag;
        view.Transform.Position = level.Settings.StartPosition + new Vector3(0f, 1.55f, 0f);
        view.Transform.LookAt(new Vector3(-0.1f, 1.05f, -1.6f));
        var camera = view.AddComponent<Camera>();
        camera.BackgroundColor = level.Settings.FogColor ?? new Color(0.16f, 0.17f, 0.21f);
        view.AddComponent<AudioListener>();
        view.AddComponent<Tolvane.Kirunes.Examples.PlayerManager>();
        var filters = context.CreateObject("CameraFilterManager").AddComponent<KiruneCameraFilterManager>();
        filters.InitialProvider = CameraFilters.Create(camera, withWallWarning: false);

        var window = Find(root, "DialogueWindow").GetComponent<KiruneDialogueSystem>()
            ?? throw new InvalidOperationException($"{KiruneCheck.LevelAddress} has no dialogue window at 'DialogueWindow'.");
        window.ChangeLanguageTo(language.GetLocaleId());
        window.SetKeyCaptions(Platform.XR.HeadsetBindsOverlay.DisplayName(new Platform.XR.HeadsetInput(Platform.XR.HeadsetInputKind.MouseButton, (int)Platform.Input.MouseButton.Left, "Mouse.Left")), null);
        window.UpdateAllowAllSkipStatusTo(false);

        var driver = context.CreateObject("SampleDriver").AddComponent<Tolvane.Kirunes.Examples.KiruneInvoker>();
        driver.Sequence = Find(root, "Sequence").GetComponent<KiruneSequence>();
        driver.KiruneDialogueSystem = window;
        driver.CameraFilterManager = filters;
    }

    private static GameObject Find(GameObject root, string path)
        => root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"{KiruneCheck.LevelAddress} has no '{path}'.");
}
