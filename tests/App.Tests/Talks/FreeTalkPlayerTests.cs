/*
 * Plays short sequences through FreeTalkSequencePlayer on a place built in code, with a real
 * dialogue window, animators and blend-shape faces. Build must come first, as it creates the
 * window, cast and player the other helpers use; Play assigns the commands and starts them without
 * waiting, and Advance moves the window on. The lines shown arrive as KiruneDialogueMessageLog
 * messages and gather in _shown. The tests judge a run by that list, by the state of the returned
 * task and by whether the window is closed some frames later.
 */
using System.Numerics;
using App.BlendMeshControllers.Faces;
using App.Talks.Characters;
using App.Talks.FreeTalks;
using Autofac;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.Reactive;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using static App.Talks.FreeTalks.FreeTalkCharacterType;

namespace App.Tests.Talks;

/// <summary>The sequence player: lines shown one by one until advanced, animations and faces by cast, and the window closed at the end.</summary>
public sealed class FreeTalkPlayerTests : IDisposable
{
    // The smile of the cast's expression files, on a face of their 26 shapes: index 12 is eyesSmile, 11 eyesColse.
    private static readonly NorivaCharacterFacialProperties Smile = new() { EyesSmile = 80f, LipsI = 60f };

    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new DelegateInstaller(static b => b.RegisterType<KirunePrefabTypes>().As<IPrefabTypeSource>()));
        o.Scenes.Register("Talk", static _ => { });
    });
    private readonly List<string> _shown = new();
    private readonly IDisposable _lines;
    private KiruneDialogueSystem _window = null!;
    private FreeTalkSequencePlayer _player = null!;
    private FreeTalkCharacter[] _cast = [];

    public FreeTalkPlayerTests()
    {
        _host.LoadScene("Talk");
        // Subscribed before a test plays anything, so the first line is recorded too.
        _lines = R3.ObservableSubscribeExtensions.Subscribe(_host.Run(static () => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()), l => _shown.Add(l.MessageBody!));
    }

    public void Dispose()
    {
        _lines.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Each_line_waits_for_an_advance_animations_go_to_the_first_model_of_a_type_and_the_window_closes()
    {
        // Two models share the type MobMagiBlue; the command below must reach index 0 and leave
        // index 2 alone.
        Build(MobMagiBlue, MobRogue, MobMagiBlue);
        // The second command animates Noriva, who is not in this cast: it must be passed over
        // without failing the talk or holding back its line.
        var talk = Play(
            Line("one", new FreeTalkCharacterAnimationProperty(MobMagiBlue, BodyAnimationTrigger.UserDefinedTrigger, "Talk", Smile)),
            Line("two", new FreeTalkCharacterAnimationProperty(Noriva, BodyAnimationTrigger.Idle, null, Smile)));

        _host.Step(30);
        // Thirty frames pass without an advance and the second line has still not come, so time
        // alone does not move the talk on.
        Assert.Equal(["one"], _shown);
        Assert.Equal(80f, Shape(_cast[0], 12));
        Assert.Equal(0f, Shape(_cast[2], 12));
        // The untouched model still has the default face's weight of 10.2 at shape 11, which shows
        // it is resting rather than missing its face.
        Assert.Equal(10.2f, Shape(_cast[2], 11));
        Assert.True(_host.Run(() => _cast[0].BodyAnimator!.GetBool("Talk")));

        Advance();
        Assert.Equal(["one", "two"], _shown);
        // Showing the last line does not finish the talk; it needs an advance of its own.
        Assert.False(talk.IsCompleted);
        Advance();

        Assert.True(talk.IsCompletedSuccessfully);
        _host.Step(30);
        Assert.False(_window.IsOpen);
    }

    [Fact]
    public void Cancelling_during_a_line_lets_it_finish_and_starts_no_further_command()
    {
        Build(Noriva);
        using var cancel = new CancellationTokenSource();
        var talk = Play(cancel.Token, Line("one"), Line("two"));
        _host.Step(30);

        cancel.Cancel();
        _host.Step(5);
        // Cancelling does not cut the line short: the task stays open until the player advances,
        // and then ends as completed, not as cancelled.
        Assert.False(talk.IsCompleted);
        Advance();

        Assert.True(talk.IsCompletedSuccessfully);
        Assert.Equal(["one"], _shown);
        _host.Step(30);
        Assert.False(_window.IsOpen);
    }

    [Fact]
    public void A_failing_command_still_closes_the_window()
    {
        Build(Noriva);
        // The second command asks for a line but has no ScenarioData, so it fails only once it is
        // reached, after the first line has been advanced.
        var talk = Play(Line("one"), new FreeTalkSequenceCommand { IsPlayScenario = true });
        _host.Step(30);
        Advance();

        // Task.Exception wraps the failure in an AggregateException, so the player's own exception
        // is the inner one.
        Assert.IsType<InvalidOperationException>(talk.Exception?.InnerException);
        _host.Step(30);
        Assert.False(_window.IsOpen);
    }

    [Fact]
    public void Commands_without_lines_all_start_in_one_frame_and_close_at_once()
    {
        Build(Noriva);
        var talk = Play(
            new FreeTalkSequenceCommand { AnimationProperties = [new(Noriva, BodyAnimationTrigger.UserDefinedTrigger, "Wave", null)] },
            new FreeTalkSequenceCommand { AnimationProperties = [new(Noriva, BodyAnimationTrigger.UserDefinedTrigger, "Bow", Smile)] });

        // No Step separates Play from this check, so neither command may wait for a frame when
        // there is no line to show.
        Assert.True(talk.IsCompletedSuccessfully);
        Assert.True(_host.Run(() => _cast[0].BodyAnimator!.GetBool("Wave") && _cast[0].BodyAnimator!.GetBool("Bow")));
        Assert.Empty(_shown);
    }

    /// <summary>
    /// Gives the window 30 frames after the call, so the next line or the end of the talk has been
    /// reached when it returns.
    /// </summary>
    private void Advance()
    {
        _host.Run(_window.CallToNext);
        _host.Step(30);
    }

    private Task Play(params FreeTalkSequenceCommand[] commands) => Play(CancellationToken.None, commands);

    /// <summary>
    /// Only starts the sequence and returns its task unawaited; the talk needs advances that the
    /// test itself makes afterwards.
    /// </summary>
    private Task Play(CancellationToken ct, params FreeTalkSequenceCommand[] commands) => _host.Run(() =>
    {
        _player.AssignSequenceData(new FreeTalkSequenceData { Commands = commands });
        return _player.StartSequence(_window, ct).AsTask();
    });

    private static FreeTalkSequenceCommand Line(string text, params FreeTalkCharacterAnimationProperty[] animations)
        => new()
        {
            IsPlayScenario = true,
            ScenarioData = new KiruneScenarioData(null, new KiruneMultiLanguageTextData(text, text, text, text, text, text, text, text)),
            AnimationProperties = animations,
        };

    /// <summary>
    /// The index in each model's name tells models of one type apart, and the cast array keeps the
    /// order of the arguments, so _cast[i] is the i-th type passed in.
    /// </summary>
    private void Build(params FreeTalkCharacterType[] cast)
    {
        _host.Run(() =>
        {
            var root = new GameObject("Place");
            _window = KiruneDialogueWindow.Instantiate(root.Transform);
            _window.CharDisplayPerSecond = 0f;
            _cast = [.. cast.Select((type, i) =>
            {
                var model = new GameObject($"{type} {i}", root.Transform);
                var character = model.AddComponent<FreeTalkCharacter>();
                character.Type = type;
                character.HasFaceMeshController = true;
                character.BodyAnimator = model.AddComponent<Animator>();
                character.FaceMeshController = Face(model);
                return character;
            })];
            _player = root.AddComponent<FreeTalkSequencePlayer>();
            _player.Characters = _cast;
        });
        // The new components get two frames before use, so that the faces have taken their resting
        // expression.
        _host.Step(2);
    }

    private float Shape(FreeTalkCharacter character, int index) => _host.Run(() => character.FaceMeshController!.SkinnedMesh!.GetBlendShapeWeight(index));

    // A face of the cast's shapes, resting at the default expression.
    private static BlendMeshController Face(GameObject model)
    {
        var box = Mesh.Box;
        // The deltas are all zero and shared by the shapes, because the tests read only weights
        // and never the moved vertices.
        var deltas = new Vector3[box.Vertices.Length];
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Create("Face", box.Vertices, box.Indices, box.Normals)
            .WithBlendShapes([.. Enumerable.Range(0, NorivaCharacterFacialProperties.ShapeCount).Select(i => new BlendShape($"shape{i}", deltas))]);
        var controller = model.AddComponent<BlendMeshController>();
        controller.SkinnedMesh = renderer;
        controller.DefaultFace = new NorivaCharacterFacialProperties();
        return controller;
    }
}
