using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Tasks;

namespace App.Enemies;

/// <summary>Starts the enemy's behaviour trees, then hides the enemy a frame later until the scene shows it again.</summary>
public sealed class EnemyDeActivatorOnStart : Behaviour
{
    protected override void Start() => EnableTreesThenHide(DestroyCancellationToken).Forget();

    private async ValueTask EnableTreesThenHide(CancellationToken cancellationToken)
    {
        foreach (var tree in GetComponentsInChildren<BehaviourTree>())
        {
            tree.Enabled = true;
        }

        if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        GameObject.SetActive(false);
    }
}
