using App.Players.Avatars;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Dungeons.StageParts;

/// <summary>
/// Moves to another area once the player picks its item up: at once when she already holds it as the area starts,
/// else 2 s after her first grab. Fires once.
/// </summary>
public sealed class GotoOtherAreaOnGrabItem : Behaviour
{
    public const double DelaySecond = 2.0;

    public int GotoAreaIndex { get; set; }

    public DungeonAreaManager? DungeonAreaManager { get; set; }

    public GrabbableObject? TargetItem { get; set; }

    protected override void Awake() => Run(DestroyCancellationToken).Forget();

    private async ValueTask Run(CancellationToken ct)
    {
        var area = DungeonAreaManager ?? throw new InvalidOperationException($"The item exit on '{GameObject.Name}' has no area manager.");
        var item = TargetItem ?? throw new InvalidOperationException($"The item exit on '{GameObject.Name}' has no item.");
        if (item.IsGrabbing.CurrentValue)
        {
            area.TryMoveToOtherArea(GotoAreaIndex);
            return;
        }

        // An item that goes without being grabbed ends the wait with false.
        var (canceled, grabbed) = await item.OnGrab.Select(static _ => true).FirstOrDefaultAsync(false, ct).SuppressCancellationThrow();
        if (canceled || !grabbed || await Frame.Delay(DelaySecond, ct).SuppressCancellationThrow())
        {
            return;
        }

        area.TryMoveToOtherArea(GotoAreaIndex);
    }
}
