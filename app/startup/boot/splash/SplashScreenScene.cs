/*
 * Builds the splash scene in code: it creates the objects, wires their components together by
 * property, and leaves the running to SplashScreenSequencer. That component gets the title route
 * and the progress sequencer, which in turn gets the bar, the report viewer and the vertex
 * attribute loader made here. The scene manager signals when the scene is ready, and the sequence
 * waits for that before it places the player and fades in.
 */
using System.Numerics;
using App.Graphics;
using App.Scenes;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Systems.Boot.Splash;

/// <summary>
/// The splash scene: a dim floor under a light and the night sky, the emblem over the progress display in front of the
/// player, and the sequence.
/// </summary>
public sealed class SplashScreenScene : SceneBuilder
{
    public const string TitleRouteAddress = "routes/Title";
    public const string WarmupCaption = "Preparing the graphics";

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        context.AddMainSceneManager<SplashScreenSceneManager>();
        var routes = context.Engine.ProjectContext.Resolve<SceneRouteLoader>();

        var sun = context.CreateObject("Light");
        BootLayout.NightLook(sun);
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));
        sun.AddComponent<Light>().Intensity = 0.6f;
        var floor = context.CreateObject("Floor");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane;
        floorRenderer.SharedMaterial = new Material { Name = "Floor", Color = new Color(0.08f, 0.09f, 0.13f) };
        floor.Transform.LocalScale = new Vector3(12f, 1f, 12f);

        var sample = context.CreateObject("WarmupSampleMesh");
        var sampleRenderer = sample.AddComponent<MeshRenderer>();
        sampleRenderer.Mesh = Mesh.Box;
        // The box is never drawn by this renderer; it only serves as the sample that the attribute
        // loader below is given.
        sampleRenderer.Enabled = false;
        var attributes = sample.AddComponent<VertexAttributeLoader>();
        attributes.SampleMeshFilter = sampleRenderer;

        var display = context.CreateObject("EntryLoadProgressSequencer");
        // The sequencer's InitialPosition is left at zero here, so the canvas centre sits level
        // with the eyes of a player at the origin, CanvasDistance along negative Z.
        display.Transform.Position = new Vector3(0f, Players.Cameras.PCMainCameraRig.EyeHeight, -BootLayout.CanvasDistance);
        // Scales canvas units so that the canvas height fills a 60 degree vertical view at this
        // distance: the visible height is 2 * distance * tan(30°). With a distance of 2 and a
        // height of 1000 units, that is about 2.31 / 1000, or 0.0023 per unit.
        display.Transform.LocalScale = new Vector3(2f * BootLayout.CanvasDistance * MathF.Tan(30f * MathF.PI / 180f) / BootLayout.CanvasSize.Y);
        display.AddComponent<Canvas>().Size = BootLayout.CanvasSize;

        // The logo and the emblem over it stay through the pause after the warm-up; only the bar and its caption fade out.
        GameEmblem.Build(context.CreateObject("Emblem").Transform, new Vector3(0f, Players.Cameras.PCMainCameraRig.EyeHeight + 2.3f, -6f), 0.55f);
        BootLayout.Line(display, "Title", ApplicationEntryScene.GameLogoText, 72f, 120f, new Color(0.95f, 0.9f, 0.75f));
        // SplashScreenSequencer passes this object's parent to the logo hold, so reparenting it
        // changes what is handed over there.
        var progressPart = UILayout.Fill(display, "ProgressDisplay");
        var group = progressPart.AddComponent<CanvasGroup>();
        var bar = progressPart.AddComponent<ProgressBarView>();
        bar.ProgressBar = BootLayout.Bar(progressPart, "Progress", 640f, -120f, new Color(0.18f, 0.18f, 0.22f), new Color(0.85f, 0.8f, 0.6f));
        var count = UILayout.Fill(progressPart, "Count");
        var viewer = count.AddComponent<LoadReportViewer>();
        // A group of its own, inside the one on the progress part, lets the caption start hidden
        // while the bar shows.
        viewer.CanvasGroup = count.AddComponent<CanvasGroup>();
        viewer.CanvasGroup.Alpha = 0f;
        BootLayout.Line(count, "Caption", WarmupCaption, 28f, -170f, new Color(0.75f, 0.75f, 0.8f));
        var progress = progressPart.AddComponent<EntryLoadProgressSequencer>();
        progress.CanvasGroup = group;
        progress.ProgressBarView = bar;
        progress.LoadReportViewer = viewer;
        progress.AttributeLoader = attributes;

        var sequencer = context.CreateObject(nameof(SplashScreenSequencer)).AddComponent<SplashScreenSequencer>();
        // The sequence throws at its very end when this route is null, whereas a null
        // ProgressSequencer only skips the warm-up.
        sequencer.TitleSceneRoute = routes.Load(TitleRouteAddress);
        sequencer.ProgressSequencer = progress;
    }
}
