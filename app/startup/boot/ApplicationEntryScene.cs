/*
 * Builds the first screen in code and wires it to the manager that runs the start-up. Build makes
 * one root object holding the camera, the canvas, both logos and the expansion-file check view,
 * and gives the sequencer on it the fades and that view. A second object gets the
 * ApplicationEntryPointSceneManager, which plays the sequencer and then loads the scene whose
 * index is set here.
 */
using System.Numerics;
using App.Graphics;
using App.Systems.OBB;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Systems.Boot;

/// <summary>
/// The first scene: the entry manager and the logo canvas with its own camera, kept across the scene loads that follow,
/// and the expansion-file check's views on it.
/// </summary>
public static class ApplicationEntryScene
{
    public const string Name = "ApplicationEntryPoint";
    public const string StudioLogoText = "TOLVANE";
    public const string StudioLogoCaption = "presents";
    public const string GameLogoText = "Vorlen Quessel";

    /// <summary>Builds the scene; <paramref name="environmentSceneName"/> is the environment scene of the build.</summary>
    public static void Build(SceneBuildContext context, string environmentSceneName)
    {
        var logos = context.CreateObject("EntryLoadProgressInitialSequencer");
        var camera = BootLayout.Camera(logos, depth: -10f);
        BootLayout.NightLook(logos);
        // The canvas is sized for a camera at its parent's origin, so both hang on the same object
        // and the camera is made first to supply its field of view. At 60 degrees the canvas, 2 m
        // away, is 4 × tan 30° ≈ 2.31 m high, about 3.2 mm per canvas unit.
        var canvas = BootLayout.ViewCanvas(logos, "Logo Canvas", camera.FieldOfView);
        var sequencer = logos.AddComponent<EntryLoadProgressInitialSequencer>();

        var studio = Logo(canvas.GameObject, "Studio Logo");
        BootLayout.Line(studio.GameObject, "Name", StudioLogoText, 96f, 20f, Color.White);
        BootLayout.Line(studio.GameObject, "Caption", StudioLogoCaption, 28f, -60f, new Color(0.7f, 0.7f, 0.75f));
        sequencer.FadeProperties.Add(new FadeCanvasGroupProperty(0.6f, 1.2f, 0.6f, studio, isShowHold: false));

        var game = Logo(canvas.GameObject, "Game Logo");
        BootLayout.Line(game.GameObject, "Title", GameLogoText, 88f, -20f, new Color(0.95f, 0.9f, 0.75f));
        // The emblem is a child of the root, not of the canvas, and stands at z = -6, behind the
        // canvas at z = -2. The logo's CanvasGroup is therefore handed to it through FadeWith.
        GameEmblem.Build(logos.Transform, new Vector3(0f, 1.45f, -6f), 0.6f).FadeWith = game;
        var light = new GameObject("Emblem Light", logos.Transform);
        // Points left, down and away from the camera, which looks along -Z. The raw vector is
        // about 1.02 long, hence the normalizing.
        light.Transform.Forward = Vector3.Normalize(new Vector3(-0.4f, -0.5f, -0.8f));
        light.AddComponent<Light>().Color = new Color(0.55f, 0.6f, 0.8f);
        sequencer.FadeProperties.Add(new FadeCanvasGroupProperty(0.8f, 1.0f, 0.6f, game, isShowHold: true));

        sequencer.ObbDataCheckView = CheckView(canvas.GameObject);

        // Initialize uses the crash reporter before its first await, so injection must precede
        // Awake. It reads the index and the sequencer only after two awaited frames, so setting
        // them after AddComponent is in time.
        var manager = context.CreateObject(nameof(ApplicationEntryPointSceneManager)).AddComponent<ApplicationEntryPointSceneManager>();
        manager.EnvironmentSceneBuildIndex = context.Engine.Scenes.Registry.Get(environmentSceneName).BuildIndex;
        manager.Sequencer = sequencer;
    }

    private static CanvasGroup Logo(GameObject canvas, string name)
    {
        var go = UILayout.Fill(canvas, name);
        var group = go.AddComponent<CanvasGroup>();
        // Both logos fill the same canvas, so they start transparent and rely on the sequencer's
        // fades to appear.
        group.Alpha = 0f;
        return group;
    }

    // The check's two views: a bar while the file is awaited, and the error with the way out.
    private static ObbDataCheckView CheckView(GameObject canvas)
    {
        var root = UILayout.Fill(canvas, "ObbDataCheckView");
        var view = root.AddComponent<ObbDataCheckView>();
        view.RootCanvasGroup = root.AddComponent<CanvasGroup>();
        view.RootCanvasGroup.Alpha = 0f;

        var loading = UILayout.Fill(root, "Loading");
        BootLayout.Line(loading, "Label", "Checking the game data ...", 30f, -170f, Color.White);
        // Bar returns the fill, not the track, and starts it at zero; the view moves the bar
        // through that image.
        view.LoadingBarImage = BootLayout.Bar(loading, "Bar", 520f, -220f, new Color(0.2f, 0.2f, 0.24f), new Color(0.85f, 0.8f, 0.6f));
        view.LoadingViewObjects = loading;

        // Its lines sit at the same heights as the loading label and bar, -170 and -220, so the
        // two groups are meant to be shown one at a time.
        var error = UILayout.Fill(root, "Error");
        BootLayout.Line(error, "Message", "The game data was not found. Reinstall the game.", 30f, -170f, new Color(1f, 0.55f, 0.5f));
        BootLayout.Line(error, "Exit", "Press A to quit", 26f, -220f, Color.White);
        view.ErrorViewObjects = error;
        return view;
    }
}
