/*
 * Tests the replacement of the player's name in texts, then the audio commands as a scenario would
 * run them, with recording fakes in place of real music. Runner prepares a Kirune standing on the
 * first of two logs, and the test executes a command against it and compares the result with the
 * second log. That comparison shows whether the scenario moves on. The remaining tests cover the
 * scene check, which must refuse an incomplete command, and the command list offered to the
 * editor.
 */
using App.Players;
using App.Players.Equipments;
using App.Magics;
using App.Players.Items;
using App.Players.Quests;
using App.Sequences;
using App.Sequences.CustomCommands;
using App.Stories;
using App.Systems.Audio;
using App.Tests.Startup;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using R3;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;

namespace App.Tests.Story;

/// <summary>The player's name in scenario texts, and the game's four audio commands as a scenario runs them.</summary>
public sealed class KexoScenarioCommandTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tag matches by exact case, so ${P_NAME} stays as written; an empty name removes the tag
    /// and leaves the text around it.
    /// </summary>
    [Theory]
    [InlineData("Noriva", "${p_name}、${p_name}！", "Noriva、Noriva！")]
    [InlineData("", "ようこそ、${p_name}さん", "ようこそ、さん")]
    [InlineData("Noriva", "${P_NAME} stays", "${P_NAME} stays")]
    [InlineData("Noriva", "no name here", "no name here")]
    public void The_name_tag_is_replaced_exactly_and_every_time(string name, string text, string shown)
    {
        var player = new NamedPlayer { Name = name };
        Assert.Equal(shown, new KexoPlayerNameDialogueStringProcessor(player).Process(text));
    }

    [Fact]
    public void A_renamed_player_is_named_from_the_next_line_on()
    {
        var player = new NamedPlayer { Name = "Noriva" };
        // One processor serves both lines, so the name has to be read at each call; a name kept
        // from construction would still give Noriva after the change.
        var processor = new KexoPlayerNameDialogueStringProcessor(player);
        Assert.Equal("Noriva", processor.Process("${p_name}"));
        player.Name = "Vessa";
        Assert.Equal("Vessa", processor.Process("${p_name}"));
    }

    /// <summary>
    /// With notRequireNext true the commands return null instead of the next command, but must
    /// still act, so both cases expect the same two logged steps.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_commands_play_and_stop_through_the_games_manager_and_hand_on_unless_told_not_to(bool notRequireNext)
    {
        var log = new StepLog();
        _host.Run(() =>
        {
            var provider = new GameObject("Bgm").AddComponent<BgmManagerProvider>();
            // The provider gets its recording manager before either command runs, since the
            // commands reach the music only through the provider.
            provider.Initialize(new RecordingBgm(log));
            var play = new PlayKexoBGM { BgmManagerProvider = provider, PlayCue = kexo.BGM.Cue.Town_night };
            var stop = new StopKexoBGM { BgmManagerProvider = provider };
            var kirune = Runner(out var after);
            Assert.Equal(notRequireNext ? null : after, play.Execute(kirune, CancellationToken.None, notRequireNext).Result);
            // A new runner is made for the stop command, so its result is compared with a
            // following log of its own and not with the one from the play command.
            kirune = Runner(out after);
            Assert.Equal(notRequireNext ? null : after, stop.Execute(kirune, CancellationToken.None, notRequireNext).Result);
        });
        Assert.Equal(["play Town_night", "stop"], log.Steps);
    }

    [Fact]
    public void An_effect_of_a_sheet_not_loaded_plays_nothing_and_the_scenario_goes_on()
    {
        _host.Run(() =>
        {
            var source = new GameObject("Se").AddComponent<AudioSource>();
            // No cue sheet is loaded in this host, so the effect cannot be found; the command must
            // neither throw nor hold the scenario up.
            var play = new PlayKexoSe { SoundSource = source, PlayCueSheet = CueSheet.Ep1_SE, PlayCueId = 0 };
            var kirune = Runner(out var after);
            Assert.Same(after, play.Execute(kirune, CancellationToken.None, false).Result);
            Assert.Equal(0, source.Player.ActivePlaybackCount);
            kirune = Runner(out after);
            // Stopping a source that plays nothing must also hand on to the next command.
            Assert.Same(after, new StopKexoSe { SoundSource = source }.Execute(kirune, CancellationToken.None, false).Result);
        });
    }

    [Fact]
    public void A_scene_whose_command_lacks_its_source_is_refused_when_it_loads_with_the_file_and_the_index()
    {
        var error = _host.Run(() =>
        {
            var root = new GameObject("Ep9_9");
            var sequence = new GameObject("Sequence", root.Transform).AddComponent<KiruneSequence>();
            // The faulty command sits second in a group that is itself second in the list, and
            // with indices counted from 0 that gives the path 1.1. It has a cue sheet but no
            // SoundSource, so the source is what the message must name.
            sequence.CommandList = [new Log("first"), new CommandGroup(false, false, [new Log("inner"), new PlayKexoSe { PlayCueSheet = CueSheet.Ep1_SE }])];
            return Assert.Throws<InvalidOperationException>(() => SequenceSceneChecks.Check(root, "levels/story/sequences/Ep9_9"));
        });
        Assert.Contains("levels/story/sequences/Ep9_9", error.Message, StringComparison.Ordinal);
        Assert.Contains("command 1.1 (PlayKexoSe)", error.Message, StringComparison.Ordinal);
        Assert.Contains("soundSource", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_editor_lists_the_games_commands_as_external()
    {
        var defines = new App.Sequences.CustomCommands.Defines.KexoCustomKiruneCommandDefines().Components;
        // The keys are compared as a sequence, so the order of the definitions counts as well as
        // their presence; a new command has to be added here in its place.
        Assert.Equal([typeof(PlayKexoBGM), typeof(StopKexoBGM), typeof(PlayKexoSe), typeof(StopKexoSe), typeof(SetKexoFace), typeof(PlayKexoMotion)], defines.Keys);
        Assert.All(defines.Values, d => Assert.Equal(CommandCategory.External, d.Category));
        Assert.Equal("BGMを再生（ADX）", defines[typeof(PlayKexoBGM)].Title);
    }

    // A runner playing a sequence of two logs, standing on the first: the command it hands on to is the second.
    private static Kirune Runner(out IKiruneSequenceCommand after)
    {
        var sequence = new GameObject("Playing").AddComponent<KiruneSequence>();
        var second = new Log("second");
        sequence.CommandList = [new Log("first"), second];
        var kirune = new Kirune();
        // The runner must be moved onto the sequence before a command executes, because the
        // command to hand on is found from its position there.
        kirune.TryMoveOtherSequenceAndGetCommand(sequence, null);
        // The caller receives the very instance that is in the list, which lets the tests compare
        // by identity.
        after = second;
        return kirune;
    }

    /// <summary>
    /// Stands in for both the player and its info manager, so the processor can reach the name
    /// through InfoManager. The members that have nothing to do with the name throw, so a processor
    /// that began to read one of them would fail the test at once.
    /// </summary>
    private sealed class NamedPlayer : IPlayerCore, IPlayerInfoManager
    {
        public string Name { get; set; } = string.Empty;

        /// <summary>
        /// Reads through to the settable Name, so a rename in the middle of a test shows at the
        /// next read.
        /// </summary>
        public string PlayerName => Name;

        public ReadOnlyReactiveProperty<int> OdoStoneCount => throw new NotSupportedException();

        public ReadOnlyReactiveProperty<int> LowEnhancementOdoStoneCount => throw new NotSupportedException();

        public ReadOnlyReactiveProperty<int> HighEnhancementOdoStoneCount => throw new NotSupportedException();

        public IPlayerInfoManager InfoManager => this;

        public IPlayerItemManager ItemManager => throw new NotSupportedException();

        public IPlayerEquipmentSystem EquipmentSystem => throw new NotSupportedException();

        public IPlayerBattleSystem BattleSystem => throw new NotSupportedException();

        public IPlayerQuestManager QuestManager => throw new NotSupportedException();

        public IPlayerVevevadBuffManager VevevadBuffManager => throw new NotSupportedException();
    }
}
