/*
 * Runs the enemy debug component in an otherwise empty scene and checks which object it writes
 * into a behaviour tree's magic-target variable. The theory first creates the avatar object or
 * leaves it out, then builds an enemy carrying the tree and the component, steps the host and
 * reads the tree's variables back.
 */
using App.Enemies.Debugs;
using Platform.Assets;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.DevTools;

/// <summary>The enemy debug utilities on the test enemy's tree: the magic target is the avatar found by its name, or nothing.</summary>
public sealed class EnemyDebugUtilitiesTests : IDisposable
{
    private readonly GameHost _host;

    public EnemyDebugUtilitiesTests()
    {
        _host = GameHost.Create(static o => o.Scenes.Register("Room", static () => new DelegateSceneBuilder(static _ => { })));
        _host.LoadScene("Room");
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_magic_target_is_the_avatar_made_from_its_template_or_nothing_without_one(bool withAvatar)
    {
        // Only the object's name marks it as the avatar; it carries no player component.
        var avatar = withAvatar ? _host.Run(static () => new GameObject(DebugSetEnemyAiParameter.AvatarObjectName)) : null;
        var tree = _host.Run(() =>
        {
            using var asset = _host.Engine.Assets.Load<BehaviourTreeAsset>("behaviour/devtools/test_enemy");
            var go = new GameObject("Test Enemy");
            var t = go.AddComponent<BehaviourTree>();
            t.Asset = asset.Asset;
            go.AddComponent<DebugSetEnemyAiParameter>().BehaviorTree = t;
            return t;
        });
        // The variables are read only after two steps, which gives the components' frame callbacks
        // time to run.
        _host.Step(2);

        // Without an avatar both sides are null, so this one assertion covers both cases.
        Assert.Same(avatar, tree.Variables.GetValue<GameObject?>(DebugSetEnemyAiParameter.MagicTargetVariable));
        Assert.Null(tree.Variables.GetValue<GameObject?>("target"));
    }
}
