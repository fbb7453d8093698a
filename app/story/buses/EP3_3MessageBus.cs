using App.Players;
using App.Players.Avatars;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 3's gold stick: code 0 makes the right hand drop what it holds (unless that only lets go by itself) and
/// take the stick, at once.
/// </summary>
public sealed class EP3_3MessageBus : BaseKiruneMessageBus, IPrefabComponent<EP3_3MessageBus>
{
    private GrabbableObject? _goldStick;
    private PlayerCore? _playerCore;

    public GrabbableObject? GoldStick => _goldStick;

    public static void DescribePrefabFields(PrefabFields<EP3_3MessageBus> fields) => fields
        .Reference<GrabbableObject>("goldStick", static (c, v) => c._goldStick = v);

    [Inject]
    public void Contract(PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _playerCore = playerCore;
    }

    public override ValueTask GetTask(int eventCode)
    {
        if (eventCode == 0 && _playerCore!.AvatarManager.Components.RightGrabber is { } right)
        {
            right.UnGrabForce();
            right.Grab(_goldStick!);
        }

        return ValueTask.CompletedTask;
    }

    protected override void Awake() => BusReferences.Require(this, _goldStick, "goldStick");
}
