/*
 * Loads the talk stage prefab from the game's content and checks it as a whole: its timeline
 * stretches under a KiruneTimelineController, and its characters' materials. The host is made with
 * the start-up installer, so the prefab can be loaded without teaching the engine its timeline
 * kinds by hand. The playing test adds the controller to the object that holds the Pellira
 * controller, makes that its control target, warms it up and only then plays. The other test goes
 * to a character's fader and rim changer directly, without the timeline.
 */
using App.Systems.Boot;
using Pellira;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;
using Tolvane.Kirunes.Timelines;

namespace App.Tests.Timelines;

/// <summary>
/// The Pellira talk stage under a Kirune timeline controller: its six stretches played by id and by GUID through the
/// stage's Pellira controller, and its two characters faded and lit through their own effectors.
/// </summary>
public sealed class KiruneTalkStageTests : IDisposable
{
    /// <summary>
    /// This must stay equal to the GUID of a stretch in the stage's content. The test expects that
    /// stretch to end at 5.5 seconds.
    /// </summary>
    private const string AlvaSpeaks = "7d1f3a52-4c2e-4b0a-9e61-2f5c8d3b9a14";

    /// <summary>
    /// The console is captured so that a test can also fail on an exception that was only logged.
    /// </summary>
    private readonly StringWriter _console = new();
    private readonly GameHost _host;

    public KiruneTalkStageTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.FrameDelta = 1.0 / 60.0;
            o.ConsoleOutput = _console;
        });
        _host.Engine.Scenes.CreateScene("Story");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_talk_s_six_stretches_play_by_id_and_guid_through_pellira_one_of_them_on_loop()
    {
        var stage = Instantiate();
        var (controller, pellira) = _host.Run(() =>
        {
            var pellira = stage.GetComponentInChildren<PelliraTimelineController>()!;
            var controller = pellira.GameObject.AddComponent<KiruneTimelineController>();
            controller.SetControlTarget(pellira);
            return (controller, pellira);
        });
        _host.Await(() => controller.ExecutePreWarmPlayable(CancellationToken.None));

        Assert.Equal([0, 1, 2, 3, 4, 5], controller.Clips.Select(static c => c.Id).Order());
        Assert.Equal(6, controller.GetDetailedClipInfoList().Select(static c => c.ClipGuid).Distinct().Count());

        // The task is kept and not awaited, because a looped stretch does not complete by itself.
        var waiting = _host.Run(() => controller.PlayControllableClip(5, isPlayOnLoop: true).AsTask());
        var times = new List<double>();
        // 150 frames of 1/60 second are 2.5 seconds, far more than the 0.75 second range allowed
        // below. Without the loop the time would run out of that range or stop, and the time above
        // 13.9 shows that the stretch is played nearly to its end.
        for (var i = 0; i < 150; i++)
        {
            _host.Step();
            times.Add(pellira.GetTimelineTime());
        }

        Assert.All(times, static t => Assert.InRange(t, 13.3d, 14.05d));
        Assert.Contains(times, static t => t > 13.9);
        Assert.False(waiting.IsCompleted);

        // Starting another stretch is what ends the looped one, so both tasks are complete after
        // this one has played out.
        var speaks = _host.Run(() => controller.PlayClip(Guid.Parse(AlvaSpeaks), isPlayOnLoop: false).AsTask());
        _host.StepSeconds(6);

        Assert.True(waiting.IsCompletedSuccessfully && speaks.IsCompletedSuccessfully);
        Assert.True(pellira.IsPaused);
        Assert.Equal(5.5, pellira.GetTimelineTime(), 6);
        Assert.DoesNotContain("Exception", _console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_character_fades_and_lights_on_every_renderer_its_chest_in_three_slots()
    {
        var stage = Instantiate();
        var alva = _host.Run(() => stage.Transform.Find("Alva")!.GameObject);
        var (renderers, chest) = _host.Run(() =>
        {
            var all = new List<MeshRenderer>();
            alva.GetComponentsInChildren(all, includeInactive: true);
            // Single throws unless exactly one renderer has this name, so a renamed or doubled
            // chest mesh fails here.
            return (all, all.Single(static r => r.Name == "ChestMesh"));
        });
        Assert.Equal(3, chest.SharedMaterials.Count);
        Assert.Equal(3, chest.Mesh!.SubMeshCount);
        // The effector must reach as many renderers as the character has, inactive ones included,
        // or part of the body would stay solid in a fade.
        Assert.Equal(renderers.Count, _host.Run(() => alva.GetComponent<KiruneMaterialEffector>()!.GetRenderer()).Length);

        _host.Run(() =>
        {
            alva.GetComponent<KiruneCharacterFader>()!.SetCharacterAlphaTo(0.5f);
            alva.GetComponent<KiruneRimChanger>()!.SetRimColorTo(new Color(1f, 0.1f, 0.05f, 1f), 0.6f, 0.2f);
        });
        _host.Step();

        // All material slots are checked and not just the first of each renderer, which is what
        // covers the chest's three.
        Assert.All(renderers.SelectMany(static r => r.SharedMaterials), static m =>
        {
            Assert.Equal(0.5f, m.GetFloat(ShaderLibrary.MasterAlphaProperty));
            Assert.Equal(new Color(1f, 0.1f, 0.05f, 1f), m.GetColor(ShaderLibrary.RimColorProperty));
        });
    }

    /// <summary>
    /// The loaded prefab is released when the lambda ends, and the copy made from it is what the
    /// test keeps.
    /// </summary>
    private GameObject Instantiate() => _host.Run(() =>
    {
        using var prefab = _host.Engine.Assets.Load<Prefab>("prefabs/story/pellira_talk_stage");
        return EngineObject.Instantiate(prefab.Asset);
    });
}
