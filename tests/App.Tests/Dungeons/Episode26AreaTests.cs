/*
 * Runs the two area managers on a stage with real timelines and game objects, while player,
 * blinder and music are fakes that share the dungeon rig's log. A test builds the area, hands over
 * its collaborators through both Contract calls, declares the scene ready and then steps the host.
 * The hall tests follow the choice between opening and fight and the timeline's hand-over. The
 * escape tests cover walking speed, hand targets and clean-up, and one works on the mover's
 * parameters alone.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Dungeons;
using App.Players.MoveSystems.Movers;
using App.Players.Parameters;
using App.Players.Repositories.Parameters;
using App.Quests;
using App.Scenes.Dungeon.GameManagers.Entities;
using App.Systems.Audio;
using App.Systems;
using App.Tests.Fakes;
using App.Tests.Timelines;
using Platform.Engine;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;
using Vorlen.TestSupport;
using kexo.BGM;

namespace App.Tests.Dungeons;

/// <summary>The two areas of the last episode that start up in their own way: the escape and the guild master's hall.</summary>
public sealed class Episode26AreaTests : IDisposable
{
    /// <summary>
    /// The steps of a start straight into the fight, without its music, which the test adds at the
    /// end.
    /// </summary>
    private static readonly string[] BattleStart = ["state Battle", "may move", "placed 4,0,-2", "shown", "fade in 2.0"];

    private readonly StageRig _stage = new();
    private readonly DungeonRig _rig;
    private readonly ReadySceneManager _scene = new();

    public Episode26AreaTests()
    {
        // The rig runs on the stage's host, so timelines and dungeon code advance with the same
        // steps. As the host was passed in, the rig does not dispose of it.
        _rig = new DungeonRig(_stage.Host);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _stage.Dispose();
    }

    /// <summary>
    /// The opening needs skip to be off and no restart so far. Without a quest there are no
    /// restarts to count, so it plays. In a quest, 0 restarts plays it and 1 or 3 go straight to
    /// the fight.
    /// </summary>
    [Theory]
    // skip the opening, a quest being played, its restarts -> the opening plays
    [InlineData(false, false, 0, true)]
    [InlineData(false, true, 0, true)]
    [InlineData(false, true, 1, false)]
    [InlineData(false, true, 3, false)]
    [InlineData(true, false, 0, false)]
    [InlineData(true, true, 0, false)]
    public void The_guild_masters_hall_opens_with_its_timeline_only_on_a_first_attempt_and_else_goes_straight_to_the_fight(bool skip, bool inQuest, int restarts, bool opening)
    {
        var quests = new Quests(inQuest ? Restarted(restarts) : null);
        var music = new Music(_rig.Log);
        var (hall, timeline, guildMaster) = Hall(skip);

        // This second Contract already decides on the opening and shows either the timeline or the
        // guild master. The log is still empty then, so the player and the view are left alone
        // until the scene is ready.
        hall.Contract(music, quests);
        Assert.Equal(opening, hall.PlaysOpening);
        Assert.Equal([opening, !opening], new[] { timeline.ActiveSelf, guildMaster.ActiveSelf });
        Assert.Empty(_rig.Log);

        _scene.Ready();
        _stage.Host.Step();

        // With the opening the player is placed and shown, but gets no "may move" and no music
        // yet. Both come when the timeline ends.
        string[] start = opening ? ["state Sequence", "placed 4,0,-2", "shown", "fade in 2.0"] : [.. BattleStart, $"music {Cue.Theme_GuildMas_Rise_loop}"];
        Assert.Equal(start, _rig.Log);
        Assert.True(hall.IsInitialized.CurrentValue);

        // The opening's timeline stops the hall's music, starts the fight's as its 4.5 s end, then hands over.
        _stage.Host.StepSeconds(5);

        // Five seconds run past the end of the opening, which adds four entries. Without it the
        // same wait must add nothing, so the fight starts only once.
        Assert.Equal(opening ? [.. start, "music stop", $"music {Cue.Theme_GuildMas_Rise_loop}", "state Battle", "may move"] : start, _rig.Log);
        // Both ways end alike, with the timeline hidden and the guild master shown.
        Assert.Equal([false, true], new[] { timeline.ActiveSelf, guildMaster.ActiveSelf });
        Assert.Same(music, hall.BgmManagerProvider!.BgmManager);
        Assert.Empty(_stage.Failures);
    }

    [Fact]
    public void The_opening_holds_the_player_in_the_sequence_until_its_clip_ends()
    {
        var (hall, timeline, guildMaster) = Hall(skip: false);
        hall.Contract(new Music(_rig.Log), new Quests(null));
        _scene.Ready();
        // One second is well inside the 4.5 s clip, so the hand-over has not come yet.
        _stage.Host.StepSeconds(1);

        Assert.Equal(Ep26GuildMasBattleDungeonAreaManager.OpeningClipId, hall.TimelineController!.PlayingClipId);
        Assert.Equal("state Sequence", _rig.Log.Last(static l => l.StartsWith("state", StringComparison.Ordinal)));
        Assert.False(guildMaster.ActiveSelf);
        Assert.True(timeline.ActiveSelf);

        // Her stand-in walks out from the dais as the timeline says.
        Assert.InRange(timeline.Transform.Find("GuildMaster")!.LocalPosition.Z, -8.5f, -6f);
    }

    [Fact]
    public void The_escape_walks_the_player_at_its_speed_without_equipment_and_keeps_the_hand_targets_on_the_controllers()
    {
        var rig = new HandsRig();
        var mover = Mover();
        var noriva = new GameObject("Noriva");
        var escape = StageRig.Build<Ep26GreatEscapeDungeonAreaManager>("Escape", a =>
        {
            a.MoveSpeed = 0.6f;
            a.InitialPosition = new Vector3(4f, 0f, -2f);
            a.Noriva = noriva.Transform;
            a.Left = new GameObject("LeftTarget").Transform;
            a.Right = new GameObject("RightTarget").Transform;
        });
        // The first Contract passes what the hall takes as well, and the second the hands and the
        // mover. Both come before Ready, as the start uses the player, the blinder and the mover.
        escape.Contract(_rig.Master, _scene, _rig.Player, _rig.Blinder);
        escape.Contract(rig, mover);
        _scene.Ready();
        _stage.Host.Step();

        Assert.Equal(["state Explore", "may move", "placed 4,0,-2", "shown without equipment", "fade in 2.0"], _rig.Log);
        // The escape's 0.6 replaces the 2 of the walk parameters.
        Assert.Equal(0.6f, mover.MoveSpeed);
        Assert.True(escape.IsInitialized.CurrentValue);

        // Two different pairs of positions show that the targets are updated as the host steps and
        // not just copied once at the start.
        foreach (var (left, right) in new[] { (new Vector3(-0.3f, 1.2f, 0.4f), new Vector3(0.3f, 1.1f, 0.5f)), (new Vector3(-1f, 0.9f, 2f), new Vector3(1f, 1.5f, -1f)) })
        {
            rig.LeftHandObject.Transform.Position = left;
            rig.RightHandObject.Transform.Position = right;
            _stage.Host.Step();
            Assert.Equal(left, escape.Left!.Position);
            Assert.Equal(right, escape.Right!.Position);
        }

        // Noriva is an object of its own, so destroying the escape has to take it along. The steps
        // give the engine time to carry that out.
        EngineObject.Destroy(escape.GameObject);
        _stage.Host.Step(2);
        Assert.True(noriva.IsDestroyed);
        Assert.Empty(_stage.Failures);
    }

    [Fact]
    public void A_speed_change_of_the_mover_parameter_type_ends_the_escapes_speed()
    {
        var mover = Mover();
        // The overwrite holds until the parameter type changes. Changing to Explore brings back
        // the 2 from the walk parameters.
        mover.OverwriteMoveSpeedTemporaryTo(0.6f);

        mover.ChangeTypeTo(PlayerMoverParameterType.Explore);

        Assert.Equal(2f, mover.MoveSpeed);
        // A negative speed is refused with an exception and not clamped to zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.OverwriteMoveSpeedTemporaryTo(-1f));
    }

    private static PlayerMoverParameterProvider Mover()
    {
        var walk = new CharacterParameter(100f, 2f, 90f, 1f, 1f, 1f);
        // Both scene parameters are the same walk, with its speed of 2 as the second value.
        return new PlayerMoverParameterProvider(new PlayerParameterManagerController(new NoParameters()), new PlayerMoverSceneParameters(walk, walk));
    }

    /// <summary>
    /// The mover tests bring their own walk parameters. A fetch from this repository would throw
    /// and so be noticed.
    /// </summary>
    private sealed class NoParameters : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => throw new NotSupportedException();

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => throw new NotSupportedException();
    }

    /// <summary>
    /// Builds the hall and makes only the first Contract call. The caller makes the second with its
    /// own music and quests, because that is where the opening is decided. The guild master starts
    /// hidden, so a test that sees it active knows the hall showed it.
    /// </summary>
    private (Ep26GuildMasBattleDungeonAreaManager Hall, GameObject Timeline, GameObject GuildMaster) Hall(bool skip)
    {
        // The hall's opening as the game authors it: the timeline object, hidden until the opening plays.
        var timeline = GameTimelines.Instantiate(_stage.Host, "prefabs/dungeons/ep26_guildmas_opening");
        var guildMaster = new GameObject("GuildMas");
        guildMaster.SetActive(false);
        var hall = StageRig.Build<Ep26GuildMasBattleDungeonAreaManager>("Hall", a =>
        {
            a.InitialPosition = new Vector3(4f, 0f, -2f);
            a.ShouldSkipSequence = skip;
            a.TimelineController = timeline.GetComponent<KiruneTimelineController>();
            a.TimelineObject = timeline;
            a.GuildMas = guildMaster;
            // The provider sits on the timeline's own Music child, so the timeline and the hall
            // reach the music through the same object.
            a.BgmManagerProvider = timeline.Transform.Find("Music")!.GetComponent<BgmManagerProvider>();
        });
        hall.Contract(_rig.Master, _scene, _rig.Player, _rig.Blinder);
        return (hall, timeline, guildMaster);
    }

    /// <summary>
    /// The quest is created inside the stage's host, the one that later steps the hall.
    /// </summary>
    private CountingQuest Restarted(int restarts) => _stage.Host.Run(() => CountingQuest.Create(_stage.Host).WithRestarts(restarts));

    /// <summary>
    /// A quest is in progress exactly when a manager was passed in, so the two answers cannot
    /// disagree.
    /// </summary>
    private sealed class Quests(BaseQuestManager? playing) : IQuestOrderManager
    {
        public bool IsInQuestProgress => playing is not null;

        public BaseQuestManager? OrderingQuestManager => playing;
    }

    /// <summary>
    /// Writes into the rig's log, so the music's place among the player's and blinder's steps can
    /// be checked.
    /// </summary>
    private sealed class Music(List<string> log) : IBgmManager
    {
        public void Play(Cue cue) => log.Add($"music {cue}");

        public void Stop() => log.Add("music stop");
    }

    /// <summary>
    /// Gives the escape two plain objects as controllers, which a test can move by hand.
    /// </summary>
    private sealed class HandsRig : StandInMainCameraRig
    {
        public override GameObject LeftHandObject { get; } = new("LeftHand");

        public override GameObject RightHandObject { get; } = new("RightHand");
    }
}
