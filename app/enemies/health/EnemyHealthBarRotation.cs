using App.Players.Cameras;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Enemies.HealthBars;

/// <summary>
/// Turns an enemy's bar to face the player's head every frame, so it reads from wherever she stands; nearer than
/// <see cref="FullSizeDistance"/> it shrinks with the distance, so a bar at arm's length does not fill the view.
/// </summary>
public sealed class EnemyHealthBarRotation : Behaviour
{
    /// <summary>Metres from the head beyond which the bar keeps its authored size.</summary>
    public const float FullSizeDistance = 3f;

    private IMainCameraRig? _mainCameraRig;
    private System.Numerics.Vector3? _authoredScale;
    private CancellationTokenSource _calculationDistanceCts = new();

    [Inject]
    public void Contract(IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _mainCameraRig = mainCameraRig;
        Turn(_calculationDistanceCts.Token).Forget();
    }

    protected override void OnDestroy()
    {
        _calculationDistanceCts.Cancel();
        _calculationDistanceCts.Dispose();
    }

    protected override void OnCloned(Component original) => _calculationDistanceCts = new CancellationTokenSource();

    // A canvas reads from its back (+Z), so the bar's back is turned to the head: the camera is the head on either rig.
    private async ValueTask Turn(CancellationToken cancellationToken)
    {
        if (IsDestroyed)
        {
            return;
        }

        var own = Transform;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow() || own.IsDestroyed)
            {
                return;
            }

            if (_mainCameraRig?.Camera is { IsDestroyed: false } head)
            {
                var position = own.Position;
                own.LookAt(position + position - head.Transform.Position);
                var scale = _authoredScale ??= own.LocalScale;
                own.LocalScale = scale * MathF.Min(1f, System.Numerics.Vector3.Distance(position, head.Transform.Position) / FullSizeDistance);
            }
        }
    }
}
