using App.Systems.Inputs;
using Platform.Tasks;

namespace App.UltimateAbilities;

/// <summary>
/// The desktop's triggers for ultimate controllers, from the dungeon input: the primary is the left index trigger's
/// action (blink), the secondary the right one's (the first magic). A press already held at the first poll is taken as
/// held, not as a new press.
/// </summary>
public sealed class PlayerPCUltimateAbilityInputEventProxy : PolledUltimateAbilityInputEventProxy
{
    private readonly DungeonGameInputEventProvider _dungeonGameInputEventProvider;

    public PlayerPCUltimateAbilityInputEventProxy(DungeonGameInputEventProvider dungeonGameInputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
        PollLoop(LoopToken).Forget();
    }

    private async ValueTask PollLoop(CancellationToken cancellationToken)
    {
        bool? primaryBefore = null;
        bool? secondaryBefore = null;
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            var primary = _dungeonGameInputEventProvider.BlinkInput.CurrentValue;
            var secondary = _dungeonGameInputEventProvider.UseMagic1Input.CurrentValue;
            Publish(Edges(primaryBefore ?? primary, primary), Edges(secondaryBefore ?? secondary, secondary));
            primaryBefore = primary;
            secondaryBefore = secondary;
        }
    }

    private static TriggerEdges Edges(bool before, bool now) => new(now && !before, now, before && !now);
}
