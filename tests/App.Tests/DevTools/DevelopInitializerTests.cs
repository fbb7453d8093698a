/*
 * Exercises two components that set up a scene on their own, using the player rig as the world
 * around them. Each test creates an initializer, sets its public fields and calls Contract, which
 * is what starts it; the effects are then read from the rig or from the trees. The fields must be
 * set before Contract, and frames must run afterwards for the work to finish. A further test
 * checks the angle conversions that the placement check relies on.
 */
using System.Numerics;
using App.Enemies.DevelopUtilities;
using App.Players;
using App.Players.DevelopUtilities;
using App.Scenes.CheckBattle.Players;
using App.Tests.Player;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace App.Tests.DevTools;

/// <summary>
/// The two initializers of scenes without a normal entry, on the whole player of the check ground: the mover
/// initializer brings her up once at its pose and in its state, the enemy tree initializer aims and starts test trees.
/// </summary>
public sealed class DevelopInitializerTests : IDisposable
{
    private readonly PlayerCheckGroundRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(true, PlayerState.Battle)]
    [InlineData(false, PlayerState.Explore)]
    public void The_mover_initializer_places_her_at_its_pose_in_its_state_and_a_second_contract_does_nothing(bool isUseMagic, PlayerState expected)
    {
        // Starts from a state that neither case expects, so the state seen later must come from
        // the initializer.
        _rig.Enter(PlayerState.NotPlayable);
        var initializer = _rig.Host.Run(() => new GameObject("Mover Initializer").AddComponent<PlayerMoverInitializer>());
        initializer.InitialPosition = new Vector3(2f, 0.1f, -3f);
        initializer.InitialRotation = new Vector3(0f, 90f, 0f);
        initializer.IsUseMagic = isUseMagic;

        _rig.Host.Run(() => initializer.Contract(_rig.States, _rig.Player));
        // Contract only begins the work, so the host is stepped until the initializer reports
        // ready, within a limit of 120.
        _rig.Host.StepUntil(() => initializer.IsReady, 120);

        Assert.True(initializer.IsInitialized);
        Assert.Equal(expected, _rig.States.CurrentState.CurrentValue);
        Assert.True(_rig.MoveSystem.CurrentMover!.CanMove());
        // Height is flattened to zero on both sides, because the start is at 0.1 and the body may
        // settle on the ground.
        Assert.InRange(Vector3.Distance(new Vector3(2f, 0f, -3f), _rig.Body.Position with { Y = 0f }), 0f, 0.05f);
        var forward = Vector3.Transform(-Vector3.UnitZ, _rig.Body.Rotation);
        // Forward is -Z, and the dot product of two unit directions is 1 when they agree; 0.99
        // allows about 8 degrees of difference.
        Assert.InRange(Vector3.Dot(forward, Vector3.Transform(-Vector3.UnitZ, CheckBattlePlayerManager.RotationOf(initializer.InitialRotation))), 0.99f, 1.01f);

        // Once made, it is not made again: a later inject neither moves nor changes her state.
        _rig.Enter(PlayerState.NotPlayable);
        // The origin is about 3.6 away from where she stands, so a second placement could not pass
        // the distance check below.
        initializer.InitialPosition = Vector3.Zero;
        _rig.Host.Run(() => initializer.Contract(_rig.States, _rig.Player));
        _rig.Host.Step(5);
        Assert.Equal(PlayerState.NotPlayable, _rig.States.CurrentState.CurrentValue);
        Assert.InRange(Vector3.Distance(new Vector3(2f, 0f, -3f), _rig.Body.Position with { Y = 0f }), 0f, 0.05f);
    }

    /// <summary>
    /// The angles must come back as the same numbers and not just as an equal rotation: -135
    /// returned as 225 would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, -135f, 0f)]
    [InlineData(20f, 170f, -10f)]
    public void Euler_angles_and_rotations_turn_into_each_other(float pitch, float yaw, float roll)
    {
        var angles = new Vector3(pitch, yaw, roll);
        var back = CheckBattlePlayerManager.EulerDegreesOf(CheckBattlePlayerManager.RotationOf(angles));
        Assert.InRange(Vector3.Distance(angles, back), 0f, 0.01f);
    }

    [Fact]
    public void The_tree_initializer_aims_every_tree_at_her_avatar_and_starts_it()
    {
        var trees = _rig.Host.Run(() =>
        {
            using var asset = _rig.Host.Engine.Assets.Load<BehaviourTreeAsset>("behaviour/devtools/test_enemy");
            // ToArray matters: a lazy Select would build new objects on each enumeration, and the
            // asserts would look at other trees than the initializer got.
            return Enumerable.Range(0, 2).Select(i =>
            {
                var go = new GameObject($"Test Enemy {i}");
                // Switched off before the tree is added, so it cannot run before its target is
                // set; the initializer has to undo both this and the disabled component.
                go.SetActive(false);
                var tree = go.AddComponent<BehaviourTree>();
                tree.Asset = asset.Asset;
                tree.Enabled = false;
                return tree;
            }).ToArray();
        });
        var initializer = _rig.Host.Run(() => new GameObject("Tree Initializer").AddComponent<DebugEnemyBehaviourTreeInitializer>());
        initializer.BehaviorTrees = trees;

        _rig.Host.Run(() => initializer.Contract(_rig.Player));
        _rig.Host.Step(2);

        var avatar = _rig.Avatar.Components.GameObject;
        Assert.All(trees, tree =>
        {
            Assert.Same(avatar, tree.Variables.GetValue<GameObject?>(initializer.TargetFieldName));
            Assert.True(tree.GameObject.ActiveSelf);
            Assert.True(tree.Enabled);
        });
    }
}
