using App.Enemies.AI;
using App.Players;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Injection;

namespace App.Enemies.DevelopUtilities
{
    /// <summary>
    /// Starts test enemies' trees aimed at the player, without the dungeon flow that does it otherwise: each tree's
    /// target variable is set to her avatar, then its object is activated and the tree switched on.
    /// </summary>
    public sealed class DebugEnemyBehaviourTreeInitializer : Behaviour
    {
        public string TargetFieldName { get; set; } = "target";

        public IReadOnlyList<BehaviourTree> BehaviorTrees { get; set; } = [];

        [Inject]
        public void Contract(PlayerCore player)
        {
            ArgumentNullException.ThrowIfNull(player);
            var avatar = player.AvatarManager.Components.GameObject;
            foreach (var tree in BehaviorTrees)
            {
                tree.Variables.SetValue<GameObject?>(TargetFieldName, avatar);
                tree.GameObject.SetActive(true);
                tree.Enabled = true;
            }
        }
    }

    /// <summary>A place for an enemy's debug view in test scenes; it holds nothing yet.</summary>
    public sealed class EnemyDebugger : Behaviour;
}

namespace App.Enemies.Debugs
{
    /// <summary>Aims a tree's magic at the player's avatar, found by the name its template gives it; none when it is not there.</summary>
    public sealed class DebugSetEnemyAiParameter : Behaviour
    {
        public const string AvatarObjectName = "PlayerVRAvatar(Clone)";
        public const string MagicTargetVariable = "MagicTarget";

        public BehaviourTree? BehaviorTree { get; set; }

        /// <summary>Kept for the scenes that set it; the avatar is found by name.</summary>
        public Transform? PlayerTransform { get; set; }

        protected override void Start()
        {
            if (BehaviorTree is not { } tree)
            {
                return;
            }

            GameObject? avatar = null;
            foreach (var scene in Engine.Scenes.LoadedScenes)
            {
                avatar = FindIn(scene.GetRootGameObjects());
                if (avatar is not null)
                {
                    break;
                }
            }

            tree.Variables.SetValue(MagicTargetVariable, avatar);
        }

        private static GameObject? FindIn(IEnumerable<GameObject> objects)
        {
            foreach (var go in objects)
            {
                if (go.Name == AvatarObjectName)
                {
                    return go;
                }

                if (FindIn(go.Transform.Children.Select(static c => c.GameObject)) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Makes an enemy prepare, charge and cast its magic every 3 s for its lifetime, from its creation.</summary>
    public sealed class DebugEnemyForceMagicEmitter : Behaviour
    {
        public EnemyAIRootGateway? AiRootGateway { get; set; }

        protected override void Awake() => AiRootGateway?.ForceEmitMagicIntervalWaitCharge();
    }
}
