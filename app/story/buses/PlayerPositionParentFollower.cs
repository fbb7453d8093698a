using App.Players;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// For a moment in which she walks or is glided away from her place in the set: the place (the sequence's player
/// position parent, which her own lines are spoken from) goes with her, her world pose kept. Left behind, it would put
/// her lines far from the dialogue window, which would shrink them to an icon pointing back at where she stood.
/// </summary>
public sealed class PlayerPositionParentFollower : Behaviour, IPrefabComponent<PlayerPositionParentFollower>
{
    private Transform? _playerPositionParent;
    private PlayerCore? _player;

    public static void DescribePrefabFields(PrefabFields<PlayerPositionParentFollower> fields) => fields
        .Reference<Transform>("playerPositionParent", static (c, v) => c._playerPositionParent = v);

    [Inject]
    public void Contract(PlayerCore player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
    }

    protected override void Awake() => BusReferences.Require(this, _playerPositionParent, "playerPositionParent");

    // After the walk and the glide have moved her this frame, and before the window measures the speaker.
    protected override void LateUpdate()
    {
        if (!_playerPositionParent.IsAlive() || _player?.AvatarManagerOrNone?.Transform is not { IsDestroyed: false } avatar
            || !ReferenceEquals(avatar.Parent, _playerPositionParent) || avatar.LocalPosition == System.Numerics.Vector3.Zero)
        {
            return;
        }

        var position = avatar.Position;
        _playerPositionParent.Position = position;
        avatar.Position = position;
    }
}
