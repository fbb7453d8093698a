/*
 * Steps a headless host through a stage of one prop and three shot objects, with or without a
 * timeline playing over them. Both variants build the same scene and register the same timeline
 * kinds, so the director and its asset are what differs between the two measurements. The
 * constructor does the setup and each Frame call advances the host once.
 */
using System.Numerics;
using App.Scenes.Cinema.Timelines;
using App.Systems.Audio.Timelines;
using App.Utilities.Timelines;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Timelines;

namespace Bench.Story;

/// <summary>
/// A cinematic's timeline (the fifth episode's: its shot activations, fog, tick clip, music and sound tracks) looping on
/// a director over its stage's prop and three shot cameras; without it, the same host and stage with no director.
/// </summary>
public sealed class CinematicTracksScenario : IFrameScenario
{
    private readonly GameHost _host;

    public CinematicTracksScenario(bool withTimeline)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        // The kinds are registered before the timeline asset is loaded below, and in both
        // variants, so registration is not part of the difference.
        new CoreTimelineKinds().Register(_host.Engine.Timelines.Kinds);
        new AudioTimelineKinds().Register(_host.Engine.Timelines.Kinds);
        new CinematicTimelineKinds().Register(_host.Engine.Timelines.Kinds);
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 1.6f, 4f);
        eye.AddComponent<Camera>();
        var stage = new GameObject("Stage");
        var prop = new GameObject("Prop", stage.Transform).AddComponent<MeshRenderer>();
        prop.Mesh = Mesh.Box;
        prop.SharedMaterials = [new Material { Color = Color.Red }, new Material { Color = Color.Green }];
        var shots = Enumerable.Range(1, 3).Select(i => new GameObject("Cam" + i, stage.Transform)).ToArray();
        if (withTimeline)
        {
            var director = stage.AddComponent<PlayableDirector>();
            // Playback is left to the explicit Play call, which comes after the asset and bindings
            // are set.
            director.PlayOnAwake = false;
            director.ExtrapolationMode = DirectorWrapMode.Loop;
            director.PlayableAsset = _host.Engine.Assets.Load<TimelineAsset>("timelines/story/cinematics/Ep5_2").Asset;
            director.SetGenericBinding("Effect", prop);
            for (var i = 0; i < shots.Length; i++)
            {
                // Track names count from 1 and the array from 0: i = 0 binds "Shot1" to Cam1, and
                // i = 2 binds "Shot3" to Cam3.
                director.SetGenericBinding("Shot" + (i + 1), shots[i]);
            }

            director.Play();
        }

        // Runs two frames ahead of the measured ones in either variant.
        _host.Step(2);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
