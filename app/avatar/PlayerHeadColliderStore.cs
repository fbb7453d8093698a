using App.Utilities;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>The scene's one holder of the player's head collider, at which the enemies' reticles and the free-talk fader aim.</summary>
public sealed class PlayerHeadColliderStore : SingletonMonoBehaviour<PlayerHeadColliderStore>
{
    public Transform? PlayerHeadColliderTransform { get; set; }

    protected override bool DontDestroyOnLoad => false;
}
