using System.Numerics;
using App.Scenes.BattleTrainingStage.Players;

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
        Assert.Empty(rig.Log);

        scene.Ready();
        _stage.Host.Step(2);

        Assert.Equal(["placed 0,0,8", "shown", "state Battle", "may move", "fade in 1.5"], rig.Log);
        Assert.True(manager.IsReady);
    }
}
