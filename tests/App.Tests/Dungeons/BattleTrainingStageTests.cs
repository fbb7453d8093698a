/*
 * Tests how the battle training stage lets the player in and out. The player manager waits for the
 * scene manager to be ready, then places the player and fades in; the exit area listens to a
 * detector, asks through a dialogue and, on a yes, fades out and routes away. The rigs write what
 * the managers ask of player, view and router into one log, so the assertions pin the order of the
 * calls as well as the calls themselves.
 */
using System.Numerics;
using App.Scenes.BattleTrainingStage.GameManagers;
using App.Scenes.BattleTrainingStage.Players;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;

namespace App.Tests.Dungeons;

/// <summary>The battle training stage puts the player in battle once its scene is ready, then fades in.</summary>
public sealed class BattleTrainingStageTests : IDisposable
{
    private readonly StageRig _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_player_waits_for_the_scene_then_stands_at_the_start_in_battle_and_the_view_fades_in()
    {
        using var rig = new DungeonRig(_stage.Host);
        var scene = new ReadySceneManager();
        var manager = StageRig.Build<BattleTrainingStagePlayerManager>("PlayerManager", m => m.InitialPosition = new Vector3(0f, 0f, 8f));
        manager.Contract(scene, rig.Player, rig.Blinder, null);
        _stage.Host.Step(3);
        // Three frames without a ready scene must leave no trace, which shows that the manager
        // waits for the signal and not for a number of frames.
        Assert.Empty(rig.Log);

        scene.Ready();
        _stage.Host.Step(2);

        // The player is placed before being shown, and the fade comes last, so the view does not
        // open on an unplaced player.
        Assert.Equal(["placed 0,0,8", "shown", "state Battle", "may move", "fade in 1.5"], rig.Log);
        Assert.True(manager.IsReady);
    }

    [Fact]
    public void The_exit_asks_on_each_entry_once_ready_and_a_yes_fades_out_and_leaves_for_the_chapter_once()
    {
        using var rig = new DungeonRig(_stage.Host);
        var scene = new ReadySceneManager();
        var stage = new BattleTrainingStageSceneManager();
        var confirm = new HeldConfirm();
        var player = StageRig.Build<BattleTrainingStagePlayerManager>("PlayerManager");
        player.Contract(scene, rig.Player, rig.Blinder, null);
        var detector = _stage.Detector();
        var exit = StageRig.Build<BattleTrainingStageExitArea>("Exit", e => (e.PlayerIsInAreaDetector, e.PlayerManager) = (detector, player));
        exit.Contract(stage, confirm, rig.Blinder, rig.Router, Routes(), null);
        var feet = StageRig.Body("Feet");

        // Not yet standing in the stage: passing over the exit asks nothing.
        detector.OnTriggerEnter(feet);
        detector.OnTriggerExit(feet);
        Assert.Equal(0, confirm.Asked);
        scene.Ready();
        _stage.Host.Step(2);
        // Drops the entries from the player's arrival, so the log below holds the exit's doings
        // alone.
        rig.Log.Clear();

        detector.OnTriggerEnter(feet);
        Assert.Equal(1, confirm.Asked);
        confirm.Answer(false);
        _stage.Host.Step(2);
        Assert.Empty(rig.Log);
        Assert.False(stage.IsRequestedMoveScene);

        // A no does not ask again while the player stays inside; leaving and coming back makes a
        // new entry and a second question.
        detector.OnTriggerExit(feet);
        detector.OnTriggerEnter(feet);
        Assert.Equal(2, confirm.Asked);
        confirm.Answer(true);
        _stage.Host.Step(2);

        Assert.True(stage.IsRequestedMoveScene);
        // The screen is black before the sub-scenes are unloaded and the route is taken, so the
        // player does not see the stage vanish.
        Assert.Equal(["fade to black 2.0", "state NotPlayable", "unload sub-scenes", "route Hiroba"], rig.Log);
        // Once the move is requested a further entry asks nothing, so the count stays at 2.
        detector.OnTriggerExit(feet);
        detector.OnTriggerEnter(feet);
        Assert.Equal(2, confirm.Asked);
        Assert.Empty(_stage.Failures);
    }

    private static SceneRouteLoader Routes()
    {
        var registry = new SceneRegistry();
        GameScenes.RegisterAll(registry);
        return new SceneRouteLoader(new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content")), registry);
    }

    /// <summary>A dialogue the test answers.</summary>
    private sealed class HeldConfirm : ITrainingStageExitConfirm
    {
        /// <summary>
        /// Null until the first question, so Answer must follow a call to ConfirmLeave.
        /// </summary>
        private TaskCompletionSource<bool>? _answer;

        public int Asked { get; private set; }

        public void Answer(bool leave) => _answer!.SetResult(leave);

        public ValueTask<bool> ConfirmLeave(CancellationToken cancellationToken)
        {
            Asked++;
            // Each question gets a new pending task, which holds the exit until Answer completes
            // it. A completed source cannot be set again, so one question takes one answer.
            _answer = new TaskCompletionSource<bool>();
            return new ValueTask<bool>(_answer.Task);
        }
    }
}
