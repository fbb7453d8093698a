using System.Numerics;
using App.Players.Cameras;
using Pellira;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The Pellira check: Alva and Dorren play the talk timeline through a Pellira timeline controller. At its pause point,
/// half way through Alva's ease-out, the timeline pauses for three seconds: its time holds while the two keep moving in
/// their idle animations; then it resumes, plays to its end, rests and starts over. The caption says what each does.
/// </summary>
public static class PelliraCheck
{
    public const string Flag = "--pellira-check";

    public const string Name = "PelliraCheck";

    public const string StageAddress = "prefabs/story/pellira_talk_stage";

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rig = PCMainCameraRig.Create(context.CreateObject("PlayerRig"));
        rig.Camera.BackgroundColor = new Color(0.12f, 0.13f, 0.17f);
        CheckLight.Create(context, "Sun", new Vector3(-0.35f, -0.8f, -0.55f), new Color(1f, 0.93f, 0.84f), 0.95f);
        CheckLight.Create(context, "Fill", new Vector3(0.6f, -0.3f, -0.4f), new Color(0.55f, 0.62f, 0.8f), 0.35f);
        Shape(context.CreateObject("Floor"), Mesh.Plane, new Vector3(0f, 0f, -4f), new Vector3(3f, 1f, 3f), new Color(0.36f, 0.32f, 0.28f));
        Shape(context.CreateObject("BackWall"), Mesh.Box, new Vector3(0f, 3f, -7.5f), new Vector3(30f, 6f, 0.4f), new Color(0.3f, 0.34f, 0.42f));
        Shape(context.CreateObject("Bench"), Mesh.Box, new Vector3(0f, 0.22f, -5f), new Vector3(1.6f, 0.44f, 0.45f), new Color(0.45f, 0.32f, 0.2f));

        GameObject stage;
        using (var prefab = context.Engine.Assets.Load<Prefab>(StageAddress))
        {
            stage = EngineObject.Instantiate(prefab.Asset);
        }

        stage.Transform.Position = new Vector3(0f, 0f, -3.4f);
        var runner = context.CreateObject("PelliraCheckRunner").AddComponent<PelliraCheckRunner>();
        runner.Controller = stage.GetComponentInChildren<PelliraTimelineController>();
        runner.Caption = CheckCaption.Create(context);
    }

    private static void Shape(GameObject go, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = go.Name, Color = color };
    }
}

/// <summary>Pauses the talk at its pause point for a while, resumes it, and starts it over a little after its end.</summary>
public sealed class PelliraCheckRunner : Behaviour
{
    private const double PauseSeconds = 3;
    private const double RestSeconds = 2;

    private double _pausePoint = double.PositiveInfinity;
    private double _since;
    private Phase _phase = Phase.Playing;

    private enum Phase
    {
        Playing,
        Paused,
        Resumed,
        Resting,
    }

    public PelliraTimelineController? Controller { get; set; }

    public ScreenText? Caption { get; set; }

    protected override void Start()
    {
        // The pause point is where the talk's first Kirune stretch ends, as a scenario would pause it.
        var timeline = Controller?.PlayableDirector?.PlayableAsset;
        if (timeline?.FindTrack("Stretches") is { Clips.Count: > 0 } stretches)
        {
            _pausePoint = stretches.Clips[0].End;
        }
    }

    protected override void Update()
    {
        if (Controller is not { IsInitialized.CurrentValue: true } controller || controller.PlayableDirector is not { } director)
        {
            return;
        }

        var time = controller.GetTimelineTime();
        _since += Time.DeltaTime;
        switch (_phase)
        {
            // Asked one frame early, so that the pause lands on the point rather than a frame past it.
            case Phase.Playing when time + Time.DeltaTime >= _pausePoint:
                controller.Pause();
                Enter(Phase.Paused);
                break;
            case Phase.Paused when _since >= PauseSeconds:
                controller.Resume();
                Enter(Phase.Resumed);
                break;
            case Phase.Resumed when time >= director.Duration:
                Enter(Phase.Resting);
                break;
            case Phase.Resting when _since >= RestSeconds:
                controller.SetTimelineTime(0);
                Enter(Phase.Playing);
                break;
        }

        ShowCaption(controller, time);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _since = 0;
    }

    private void ShowCaption(PelliraTimelineController controller, double time)
    {
        if (Caption is not { } caption)
        {
            return;
        }

        var state = controller.IsPaused ? $"paused at {time:0.00} s ({PauseSeconds - _since:0.0} s left)" : controller.IsPausing ? "pausing" : "playing";
        var cast = string.Join("  ·  ", controller.Tweaks.Select(t =>
        {
            var mixer = t.MixerPlayable;
            var timeline = mixer.IsValid ? mixer.GetInputWeight(mixer.InputCount - 1) : 0f;
            var idle = t.IdleAnimationIndex == t.NextIdleAnimationIndex ? $"idle {t.IdleAnimationIndex}" : $"idle {t.IdleAnimationIndex} → {t.NextIdleAnimationIndex}";
            var over = t.IsOverrideTrackAvailable && t.Fader is { } fader ? $", override {fader.OverrideWeight:0.00}" : string.Empty;
            return $"{t.TweakName}: timeline {timeline:0.00}{over}, {idle}";
        }));
        caption.Text = $"Pellira check {time,5:0.00} s / {controller.PlayableDirector!.Duration:0} s  |  {state}{Environment.NewLine}{cast}";
    }
}
