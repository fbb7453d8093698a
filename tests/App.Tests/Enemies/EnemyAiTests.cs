/*
 * Tests how an enemy's behaviour tree is steered from outside: the root gateway, with its walking
 * switch and forced casts, and the tuning component that writes its values into the tree's
 * variables. Gateway builds an initialised gateway with a prepared magic and records the time of
 * each emission in a shared list, which the cast tests read after letting game time pass. Tree
 * builds an enemy with a behaviour tree, applies a test's tuning, writes it and hands back the
 * variables. The enemy's parameter controller is shared by the gateway and its magic manager, as
 * both must act for the same enemy.
 */
using System.Numerics;
using App.Enemies;
using App.Enemies.AI;
using App.Enemies.Magics;
using App.Magics;
using App.Tests.Magic;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Assets;
using R3;

namespace App.Tests.Enemies;

/// <summary>The tree's root gateway (its switch for walking and the forced casts) and the tuning it writes into the tree.</summary>
[Collection(PointQuakeCollection.Name)]
public sealed class EnemyAiTests : IDisposable
{
    private static readonly (float Time, float Speed, int Damage)[] Levels = [(0.5f, 10f, 10), (0f, 12f, 20)];

    private readonly MagicRig _rig = new();
    /// <summary>
    /// Holds the game time of every emission, so tests can check both the number of casts and the
    /// gaps between them.
    /// </summary>
    private readonly List<double> _casts = new();
    private readonly EnemyParameterManagerController _controller = new(EnemyRig.Data());

    public void Dispose()
    {
        _controller.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void The_gateway_is_set_up_once_by_its_enemy_and_its_walking_switch_only_flips()
    {
        var gateway = new GameObject("enemy").AddComponent<EnemyAIRootGateway>();
        Assert.False(gateway.IsInitialized);
        // A forced cast before Initialize has no magic manager to use and must fail loudly instead
        // of doing nothing.
        Assert.Throws<InvalidOperationException>(gateway.ForceEmitMagic);

        gateway.Initialize(_controller, Manager());
        gateway.EnableNavMeshSystem();
        Assert.True(gateway.IsEnableNavMeshSystem);
        gateway.DisableNavMeshSystem();

        Assert.True(gateway.IsInitialized);
        Assert.False(gateway.IsEnableNavMeshSystem);
        Assert.Same(_controller, gateway.ParameterManagerController);
    }

    [Fact]
    public void A_forced_cast_emits_an_uncharged_shot_and_the_interval_casts_every_three_seconds_until_the_enemy_goes()
    {
        var gateway = Gateway();

        // Three casts fit into seven seconds only if the first comes at the start and not after a
        // full interval, for example at 0, 3 and 6 s.
        gateway.ForceEmitMagicInterval();
        _rig.Seconds(7);
        EngineObject.Destroy(gateway.GameObject);
        // A fourth cast would fall due at about 9 s, inside these four seconds, so a count of
        // three proves that the loop ended with the enemy.
        _rig.Seconds(4);

        Assert.Equal(3, _casts.Count);
        Assert.InRange(_casts[1] - _casts[0], 2.9, 3.1);
    }

    [Fact]
    public void A_charged_forced_cast_emits_two_seconds_after_it_readies_and_the_loop_repeats_every_five()
    {
        var gateway = Gateway();

        gateway.ForceEmitMagicIntervalWaitCharge();
        // Casts are due at 2, 7 and 12 s: each is readied, charged for two seconds and followed by
        // the next five seconds later. Half a second is left after the third.
        _rig.Seconds(12.5);

        Assert.Equal(3, _casts.Count);
        Assert.InRange(_casts[0], 1.9, 2.1);
        Assert.InRange(_casts[1] - _casts[0], 4.9, 5.1);
    }

    [Fact]
    public void An_enemy_destroyed_while_its_forced_cast_charges_does_not_emit()
    {
        var gateway = Gateway();

        // The call is turned into a task and kept, so that its outcome can be read after the enemy
        // has gone.
        var cast = gateway.ForceEmitMagicWaitCharge().AsTask();
        _rig.Seconds(1);
        EngineObject.Destroy(gateway.GameObject);
        // Three seconds in all pass, beyond the two-second charge, so a shot that was still coming
        // would have shown up. The task must end normally, without a fault or a cancellation.
        _rig.Seconds(2);

        Assert.True(cast.IsCompletedSuccessfully);
        Assert.Empty(_casts);
    }

    [Fact]
    public void Fresh_tuning_writes_the_sixteen_variables_with_their_defaults()
    {
        using var tree = Tree(out var variables);

        // One whole number, twelve decimal values, a vector, a flag and a list make up the
        // sixteen.
        Assert.Equal(1, variables.GetValue<int>("Group"));
        // The values and names are matched by position, so both lists have to be changed together.
        Assert.Equal(
            [70f, 12f, 5f, 12f, 20f, 30f, 40f, 10f, 120f, 10f, 120f, 10f],
            new[] { "ActiveDistance", "SearchDistance", "SearchTime", "Attack1Distance", "Attack2Distance", "Attack3Distance", "Attack4Distance",
                "PatrolMoveSpeed", "PatrolRotateSpeed", "SeekMoveSpeed", "SeekRotateSpeed", "DownTime" }.Select(variables.GetValue<float>));
        Assert.Equal(new Vector3(0f, 0.4f, 0f), variables.GetValue<Vector3>("SeeOffset"));
        Assert.False(variables.GetValue<bool>("IsRandomPatrol"));
        Assert.Empty(variables.GetValue<List<GameObject>>("PatrolPoint"));
    }

    [Fact]
    public void The_patrol_points_reach_the_tree_as_a_list_of_its_own_without_the_missing_ones()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        using var tree = Tree(out var variables, ai =>
        {
            // The missing entry sits between two real ones, which shows that the gap is closed and
            // the order kept.
            ai.PatrolPoint = [a, null, b];
            ai.SeekMoveSpeed = 4f;
        });

        Assert.Equal([a, b], variables.GetValue<List<GameObject>>("PatrolPoint"));
        Assert.Equal(4f, variables.GetValue<float>("SeekMoveSpeed"));
    }

    [Fact]
    public void A_tree_that_lacks_one_of_the_sixteen_is_refused_naming_the_variable()
    {
        // This tree is a complete asset of its own but lacks at least one tuning variable, so
        // writing the values has to fail.
        using var sentry = _rig.Host.Engine.Assets.Load<BehaviourTreeAsset>("behaviour/samples/patrol");
        var go = new GameObject("enemy");
        var ai = go.AddComponent<EnemyAiParameter>();
        ai.BehaviorTree = go.AddComponent<BehaviourTree>();
        ai.BehaviorTree.Asset = sentry.Asset;

        var error = Assert.Throws<BehaviourVariableException>(ai.InitializeBehaviorTree);

        // The test asks only that some variable is named, so it does not depend on which one is
        // missed first.
        Assert.False(string.IsNullOrEmpty(error.VariableName));
    }

    /// <summary>
    /// The asset handle goes back to the caller, who must keep it until the variables have been
    /// read and then dispose it.
    /// </summary>
    private AssetHandle<BehaviourTreeAsset> Tree(out TreeVariables variables, Action<EnemyAiParameter>? configure = null)
    {
        var handle = _rig.Host.Engine.Assets.Load<BehaviourTreeAsset>(EnemyRig.IdleTree);
        var go = new GameObject("enemy");
        var tree = go.AddComponent<BehaviourTree>();
        tree.Asset = handle.Asset;
        var ai = go.AddComponent<EnemyAiParameter>();
        ai.BehaviorTree = tree;
        // The tuning must be set before InitializeBehaviorTree, which writes it into the
        // variables; the tree needs its asset by then as well.
        configure?.Invoke(ai);
        ai.InitializeBehaviorTree();
        variables = tree.Variables;
        return handle;
    }

    private EnemyMagicManager Manager()
    {
        var avatar = new GameObject("body").AddComponent<EnemyAvatarManager>();
        avatar.MagicMuzzleManager = _rig.MuzzleManager(_rig.Muzzle(new Vector3(0f, 1f, 0f)));
        // The manager gets the parameters of the same controller that the gateway is initialised
        // with, so casts and gateway share one enemy's values.
        return new EnemyMagicManager(_controller.ParameterManager, avatar, _rig.Enemy);
    }

    // A gateway on a live enemy object whose forced magic's every emission is timed.
    private EnemyAIRootGateway Gateway()
    {
        var manager = Manager();
        var gateway = new GameObject("enemy").AddComponent<EnemyAIRootGateway>();
        gateway.UseMagicForTest = _rig.FireChargeData(MagicRig.FireCharge(Levels));
        gateway.Initialize(_controller, manager);
        // The magic is prepared before the subscription because the line after it reads the
        // emitter that the manager is then using. Without that emitter no cast would be recorded.
        gateway.MagicGateWay!.TryPreparationForUseMagic(gateway.UseMagicForTest, null, gateway.MagicLevel);
        manager.UsingMagicEmitter!.OnEmitMagic.Subscribe(_ => _casts.Add(_rig.Host.Engine.Time.Time));
        return gateway;
    }
}
