using App.Items.EventItems.Entities;
using App.Players;
using App.Players.Avatars;
using Platform.Assets;
using Platform.Injection;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>Chapter 24's item for the right hand: code 0 waits until the right hand takes it; the left hand does not count.</summary>
public sealed class Ep24_5MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep24_5MessageBus>
{
    private ForceGrabberPositionLockItem? _grabHandItem;

    public ForceGrabberPositionLockItem? GrabHandItem => _grabHandItem;

    public static void DescribePrefabFields(PrefabFields<Ep24_5MessageBus> fields) => fields
        .Reference<ForceGrabberPositionLockItem>("grabHandItem", static (c, v) => c._grabHandItem = v);

    [Inject]
    public void Contract(PlayerCore player) => ArgumentNullException.ThrowIfNull(player);

    public override ValueTask GetTask(int eventCode)
        => eventCode == 0 ? _grabHandItem!.WaitTakeBy(GrabberType.RightHand, DestroyCancellationToken) : ValueTask.CompletedTask;

    protected override void Awake() => BusReferences.Require(this, _grabHandItem, "grabHandItem");
}
