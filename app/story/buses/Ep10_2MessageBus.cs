using App.Players.Avatars;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 10's jamming item: code 0 locks it (a hand holding it lets go), code 1 frees it and, at the next grab,
/// cross-fades its animator into the unlock, code 2 makes even a hand that keeps it let go and locks it again.
/// </summary>
public sealed class Ep10_2MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep10_2MessageBus>
{
    public const float UnlockCrossFadeSecond = 0.2f;

    private GrabbableObject? _jammingItem;
    private Animator? _jammingItemAnimator;
    private string? _unlockAnimationClipName;

    public GrabbableObject? JammingItem => _jammingItem;

    public static void DescribePrefabFields(PrefabFields<Ep10_2MessageBus> fields) => fields
        .Reference<GrabbableObject>("jammingItem", static (c, v) => c._jammingItem = v)
        .Reference<Animator>("jammingItemAnimator", static (c, v) => c._jammingItemAnimator = v)
        .String("unlockAnimationClipName", static (c, v) => c._unlockAnimationClipName = v);

    public override ValueTask GetTask(int eventCode)
    {
        switch (eventCode)
        {
            case 0:
                _jammingItem!.UpdateCanGrabStatus(false);
                return ValueTask.CompletedTask;
            case 1:
                return WaitUnlock(DestroyCancellationToken);
            case 2:
                _jammingItem!.UpdateCanUnGrabBySelfStatus(false);
                _jammingItem.UpdateCanGrabStatus(false);
                return ValueTask.CompletedTask;
            default:
                return ValueTask.CompletedTask;
        }
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _jammingItem, "jammingItem");
        BusReferences.Require(this, _jammingItemAnimator, "jammingItemAnimator");
        if (string.IsNullOrWhiteSpace(_unlockAnimationClipName))
        {
            throw BusReferences.Missing(this, "unlockAnimationClipName");
        }
    }

    private async ValueTask WaitUnlock(CancellationToken token)
    {
        var item = _jammingItem!;
        item.UpdateCanGrabStatus(true);
        await item.OnGrab.FirstAsync(token);
        _jammingItemAnimator!.CrossFade(_unlockAnimationClipName!, UnlockCrossFadeSecond);
    }
}
