/*
 * Builds a scene whose frame cost can be compared with and without material effects running. The
 * constructor does the whole set-up and steps the host twice; after that each Frame call turns the
 * figures and steps once, and Dispose ends the host. The figures, effector, fader and rim changer
 * exist in both variants, and the turning is the same, so the flag decides only whether a fade and
 * a timeline director are started on them.
 */
using System.Numerics;
using App.Stories;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Timelines;
using Tolvane.Kirunes.MaterialEffectors;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.RimChanger;
using Tolvane.Kirunes.Timelines.PlayableAssets;

namespace Bench.Story;

/// <summary>
/// 50 figures of three material slots each under one material effector. Faded, one effector fade runs on all of them
/// (long enough that no fade starts or ends in a measured run) while a director plays the sample's material timeline
/// (effector, fader and rim tracks) on a looping clock; unfaded, the same figures stand with nothing driving them.
/// </summary>
public sealed class MaterialFadeScenario : IFrameScenario
{
    private const int Count = 50;
    /// <summary>
    /// At 1/72 second a frame this lasts 7.2 million frames.
    /// </summary>
    private const double FadeSecond = 100_000;

    private readonly GameHost _host;
    private readonly Transform[] _figures = new Transform[Count];
    private int _frame;

    public MaterialFadeScenario(bool faded)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        new KiruneTimelineKinds().Register(_host.Engine.Timelines.Kinds);
        var eye = new GameObject("eye");
        eye.Transform.Position = new Vector3(0f, 8f, 14f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent<Camera>();
        var box = Mesh.Box;
        // A sixth of the index list. Each slot takes two sixths, so a box of 36 indices gives 6
        // here and three slots of 12.
        var face = box.Indices.Length / 6;
        var parts = Mesh.Create(StoryPrefabTypes.SlotBoxName, box.Vertices, box.Indices, box.Normals, box.Uvs).WithSubMeshes(2 * face, 2 * face, 2 * face);

        var cast = new GameObject("cast");
        // The cast stays inactive while its figures and effectors are added and wired to each
        // other, and is switched on only once those references are set.
        cast.SetActive(false);
        var changers = new KiruneMaterialPropertyChanger?[Count];
        for (var i = 0; i < Count; i++)
        {
            var figure = new GameObject("figure" + i, cast.Transform);
            // Integer division makes rows of ten: figure 37 stands at x = 2, z = 0.5.
            figure.Transform.Position = new Vector3((i % 10) - 5f, 0f, (i / 10) - 2.5f);
            var renderer = figure.AddComponent<MeshRenderer>();
            renderer.Mesh = parts;
            renderer.SharedMaterials = [new Material { Color = Color.Red }, new Material { Color = Color.Green }, new Material { Color = Color.Blue }];
            changers[i] = figure.AddComponent<KiruneMaterialPropertyChanger>();
            _figures[i] = figure.Transform;
        }

        var effector = cast.AddComponent<KiruneMaterialEffector>();
        effector.TargetMaterialPropertyChangers = changers;
        var fader = cast.AddComponent<KiruneCharacterFader>();
        fader.MaterialEffector = effector;
        var rim = cast.AddComponent<KiruneRimChanger>();
        rim.MaterialEffector = effector;
        cast.SetActive(true);

        if (faded)
        {
            // Forget leaves the fade running unawaited; waiting for it would hold the constructor
            // for the whole fade.
            _host.Run(() => effector.ChangePropertiesValueTo([MaterialPropertyKeyValuePair.FloatKeyValuePair(ShaderPropertyIds.PropertyToId(Material.EmissionIntensityProperty), 0f)], FadeSecond).Forget());
            var director = cast.AddComponent<PlayableDirector>();
            // The cast is already active, so the start is left to the explicit Play, which comes
            // after the asset and its three bindings are set.
            director.PlayOnAwake = false;
            director.ExtrapolationMode = DirectorWrapMode.Loop;
            director.PlayableAsset = _host.Engine.Assets.Load<TimelineAsset>("timelines/story/KiruneMaterialCheck").Asset;
            director.SetGenericBinding("Effector", effector);
            director.SetGenericBinding("Fader", fader);
            director.SetGenericBinding("Rim", rim);
            director.Play();
        }

        _host.Step(2);
    }

    public void Frame()
    {
        _frame++;
        // The angle follows from the frame count, not from the current rotation: frame 100 gives 1
        // radian, and a full turn takes about 628 frames.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frame * 0.01f);
        for (var i = 0; i < _figures.Length; i++)
        {
            _figures[i].Rotation = turn;
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();
}
