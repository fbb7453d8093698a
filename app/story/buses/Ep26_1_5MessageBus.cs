/*
 * Mirrors the player's hands onto two target transforms for a stretch of a sequence. GetTask only
 * switches the mirroring: code 0 stores a new cancellation source and starts TrackingNoriva with
 * it, and code 1 cancels the stored source. The started task does the rest, from showing the
 * avatar through the copying each frame to destroying the model once its token is cancelled.
 */
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 26's mirror: code 0 shows the player without her battle gear and makes the protagonist model's two hand
/// targets follow the player's hands each frame (positions only); code 1 stops the newest copy, and the model goes.
/// </summary>
public sealed class Ep26_1_5MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep26_1_5MessageBus>
{
    private KirunePlayerManager? _kirunePlayerManager;
    private Transform? _noriva;
    private Transform? _left;
    private Transform? _right;
    private FramePhase _norivaPosUpdateLoopTiming = FramePhase.LateUpdate;
    private CancellationTokenSource? _cts;

    public Transform? Noriva => _noriva;

    public static void DescribePrefabFields(PrefabFields<Ep26_1_5MessageBus> fields) => fields
        .Reference<KirunePlayerManager>("kirunePlayerManager", static (c, v) => c._kirunePlayerManager = v)
        .Reference<Transform>("noriva", static (c, v) => c._noriva = v)
        .Reference<Transform>("left", static (c, v) => c._left = v)
        .Reference<Transform>("right", static (c, v) => c._right = v)
        .Enum<FramePhase>("norivaPosUpdateLoopTiming", static (c, v) => c._norivaPosUpdateLoopTiming = v);

    public override ValueTask GetTask(int eventCode)
    {
        if (eventCode == 0)
        {
            _cts = new CancellationTokenSource();
            // Not awaited, so the caller gets a completed task at once and the sequence can go on
            // while the mirror runs.
            TrackingNoriva(_cts).Forget();
        }
        else if (eventCode == 1)
        {
            _cts?.Cancel();
        }

        return ValueTask.CompletedTask;
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _kirunePlayerManager, "kirunePlayerManager");
        BusReferences.Require(this, _noriva, "noriva");
        BusReferences.Require(this, _left, "left");
        BusReferences.Require(this, _right, "right");
    }

    protected override void OnDestroy()
    {
        _cts?.Dispose();
        _cts = null;
        base.OnDestroy();
    }

    private async ValueTask TrackingNoriva(CancellationTokenSource source)
    {
        // Ties the source to this component as well, so the loop does not depend on code 1 alone
        // to end.
        source.CancelWith(this);
        var token = source.Token;
        var avatar = _kirunePlayerManager!.PlayerCore!.AvatarManager;
        avatar.ShowAvatar(batHideEquipments: true);
        var rig = avatar.MainCameraRig;
        var leftHand = rig.LeftHandObject.Transform;
        var rightHand = rig.RightHandObject.Transform;
        // Cancellation comes back as true instead of an exception, so the loop ends normally and
        // the model's removal below still runs.
        while (!await Frame.Next(_norivaPosUpdateLoopTiming, token).SuppressCancellationThrow())
        {
            _left!.Position = leftHand.Position;
            _right!.Position = rightHand.Position;
        }

        // The model may already have been destroyed by the time the loop ends.
        if (_noriva.IsAlive())
        {
            Destroy(_noriva.GameObject);
        }
    }
}
