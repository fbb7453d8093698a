using System.Numerics;
using App.Players;
using Platform.Engine;
using Platform.Tasks;

namespace App.UI.HUD;

/// <summary>
/// The HUD's root: it follows the head after all late-update work of each frame, and shows the components of one
/// HUD state at a time through that state's view controller.
/// </summary>
public sealed class PlayerHUDViewSystem : Behaviour
{
    private Transform? _headAnchorTransform;
    private CancellationTokenSource? _followSource;

    public ExplorePlayerHUDViewController? ExplorePlayerHUDViewController { get; set; }

    public SequencePlayerHUDViewController? SequencePlayerHUDViewController { get; set; }

    public BattlePlayerHUDViewController? BattlePlayerHUDViewController { get; set; }

    /// <summary>1 follows the head's position exactly; less lags behind small moves.</summary>
    public float PositionEaseAmount { get; set; } = 1f;

    /// <summary>1 follows the head's rotation exactly; less lags behind small turns.</summary>
    public float RotationEaseAmount { get; set; } = 1f;

    /// <summary>The controller of the HUD state shown, or none.</summary>
    public IPlayerHUDViewController? CurrentController { get; private set; }

    public Transform? HeadAnchorTransform => _headAnchorTransform;

    /// <summary>Keeps the head anchor and starts following it until the HUD is destroyed.</summary>
    public void Initialize(Transform headAnchorTransform)
    {
        ArgumentNullException.ThrowIfNull(headAnchorTransform);
        _headAnchorTransform = headAnchorTransform;
        _followSource?.Cancel();
        _followSource?.Dispose();
        _followSource = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        FollowHeadLoop(_followSource.Token).Forget();
    }

    public void ProvidePlayerCore(IPlayerCore playerCore)
    {
        ExplorePlayerHUDViewController?.ProvidePlayerCore(playerCore);
        BattlePlayerHUDViewController?.ProvidePlayerCore(playerCore);
        SequencePlayerHUDViewController?.ProvidePlayerCore(playerCore);
    }

    /// <summary>Deactivates the current controller, then activates the one of <paramref name="nextState"/> (none for None or an unknown state).</summary>
    public void ChangeStateTo(PlayerHUDViewState nextState)
    {
        CurrentController?.DeActivate();
        IPlayerHUDViewController? next = nextState switch
        {
            PlayerHUDViewState.Battle => BattlePlayerHUDViewController,
            PlayerHUDViewState.Sequence => SequencePlayerHUDViewController,
            PlayerHUDViewState.Explore => ExplorePlayerHUDViewController,
            _ => null,
        };
        CurrentController = next;
        next?.Activate();
    }

    /// <summary>One step of the follow: the pose moved toward the head by the ease amounts plus the distance from it.</summary>
    public static (Vector3 Position, Quaternion Rotation) FollowStep(
        Vector3 position, Quaternion rotation, Vector3 headPosition, Quaternion headRotation, float positionEaseAmount, float rotationEaseAmount)
    {
        var distance = Vector3.Distance(position, headPosition);
        var tp = Math.Clamp(MathF.Min(positionEaseAmount + distance, 1f), 0f, 1f);
        var tr = Math.Clamp(MathF.Min(rotationEaseAmount + distance, 1f), 0f, 1f);
        return (position + ((headPosition - position) * tp), Quaternion.Lerp(rotation, headRotation, tr));
    }

    protected override void OnDestroy()
    {
        _followSource?.Cancel();
        _followSource?.Dispose();
        _followSource = null;
    }

    private async ValueTask FollowHeadLoop(CancellationToken cancellationToken)
    {
        while (true)
        {
            // The late-update phase runs after every component's late update: the head has its final pose by then.
            if (await Frame.Next(FramePhase.LateUpdate, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (_headAnchorTransform is not { IsDestroyed: false } head)
            {
                continue;
            }

            var (position, rotation) = FollowStep(Transform.Position, Transform.Rotation, head.Position, head.Rotation, PositionEaseAmount, RotationEaseAmount);
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }
}
