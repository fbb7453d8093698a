using App.Items.EventItems.Entities;
using App.UI;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 1's register and hat: code 0 asks for the player's name on the common dialog layer and waits until she has
/// confirmed one; code 1 offers the hat and waits until a hand takes it; code 2 removes the hat from the scene.
/// </summary>
public sealed class Ep1_1_5MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep1_1_5MessageBus>
{
    private TakeWaitableEventItem? _hatWaitableEventItem;
    private PlayerModal? _modal;
    private InputPlayerNameModalController? _playerNameModalController;

    public TakeWaitableEventItem? HatWaitableEventItem => _hatWaitableEventItem;

    public static void DescribePrefabFields(PrefabFields<Ep1_1_5MessageBus> fields) => fields
        .Reference<TakeWaitableEventItem>("hatWaitableEventItem", static (c, v) => c._hatWaitableEventItem = v);

    [Inject]
    public void Contract(PlayerModal modal, InputPlayerNameModalController playerNameModalController)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(playerNameModalController);
        _modal = modal;
        _playerNameModalController = playerNameModalController;
    }

    public override ValueTask GetTask(int eventCode) => eventCode switch
    {
        0 => _playerNameModalController!.InputPlayerNameModalTask(_modal!.CommonViewController, DestroyCancellationToken, positionOverride: null),
        1 => _hatWaitableEventItem!.WaitTake(DestroyCancellationToken),
        2 => DestroyHat(),
        _ => ValueTask.CompletedTask,
    };

    protected override void Awake() => BusReferences.Require(this, _hatWaitableEventItem, "hatWaitableEventItem");

    private ValueTask DestroyHat()
    {
        if (_hatWaitableEventItem.IsAlive())
        {
            Destroy(_hatWaitableEventItem.GameObject);
        }

        return ValueTask.CompletedTask;
    }
}
