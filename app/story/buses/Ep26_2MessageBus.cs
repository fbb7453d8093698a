using App.Items.EventItems.Entities;
using App.Players;
using Platform.Assets;
using Platform.Injection;
using Platform.Tasks;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 26's last item: code 0 waits until either hand takes it, then, after the designer's wait, hides the
/// player's avatar for the rest of the scene and the item can no longer be taken. A bus gone before then hides nothing.
/// </summary>
public sealed class Ep26_2MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep26_2MessageBus>
{
    private ForceGrabberPositionLockItem? _grabHandItem;
    private float _waitHideAvatarSecond;
    private PlayerCore? _player;

    public ForceGrabberPositionLockItem? GrabHandItem => _grabHandItem;

    public float WaitHideAvatarSecond => _waitHideAvatarSecond;

    public static void DescribePrefabFields(PrefabFields<Ep26_2MessageBus> fields) => fields
        .Reference<ForceGrabberPositionLockItem>("grabHandItem", static (c, v) => c._grabHandItem = v)
        .Float("waitHideAvatarSecond", static (c, v) => c._waitHideAvatarSecond = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A wait is 0 seconds or more."));

    [Inject]
    public void Contract(PlayerCore player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
    }

    public override ValueTask GetTask(int eventCode) => eventCode == 0 ? TakeAndVanish(DestroyCancellationToken) : ValueTask.CompletedTask;

    protected override void Awake()
    {
        BusReferences.Require(this, _grabHandItem, "grabHandItem");

        // The hand is held out only when the scene comes to it: taken earlier, it would be let go somewhere else and the
        // farewell would wait for a take that already happened.
        _grabHandItem!.GrabbableObject.UpdateCanGrabStatus(false);
    }

    private async ValueTask TakeAndVanish(CancellationToken token)
    {
        await _grabHandItem!.WaitTake(token);
        await Frame.Delay(_waitHideAvatarSecond, false, FramePhase.Update, token);
        _player!.AvatarManager.HideAvatar();

        // She is gone from the room: the hand is no longer there to take, and a hidden hand lets it go.
        _grabHandItem!.GrabbableObject.UpdateCanGrabStatus(false);
    }
}
