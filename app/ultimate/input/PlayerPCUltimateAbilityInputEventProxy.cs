using App.Systems.Inputs;

namespace App.UltimateAbilities;

/// <summary>
/// The desktop's triggers for ultimate controllers, from the dungeon input: the primary is the left index trigger's
/// action (blink), the secondary the right one's (the first magic). A press already held at the first poll is taken as
/// held, not as a new press.
/// </summary>
public sealed class PlayerPCUltimateAbilityInputEventProxy : PolledUltimateAbilityInputEventProxy
{
    private readonly DungeonGameInputEventProvider _dungeonGameInputEventProvider;
    private bool? _primaryBefore;
    private bool? _secondaryBefore;

    public PlayerPCUltimateAbilityInputEventProxy(DungeonGameInputEventProvider dungeonGameInputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
    }

    protected override (TriggerEdges Primary, TriggerEdges Secondary) Poll()
    {
        var primary = _dungeonGameInputEventProvider.BlinkInput.CurrentValue;
        var secondary = _dungeonGameInputEventProvider.UseMagic1Input.CurrentValue;
        var edges = (Edges(_primaryBefore ?? primary, primary), Edges(_secondaryBefore ?? secondary, secondary));
        _primaryBefore = primary;
        _secondaryBefore = secondary;
        return edges;
    }

    private static TriggerEdges Edges(bool before, bool now) => new(now && !before, now, before && !now);
}
