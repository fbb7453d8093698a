using App.Stages;
using App.Stages.Flags;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Scenes.EndlessDungeon.Stages;

/// <summary>A stage's battle area: its gate opens for the player, shuts behind her, and it tells when she has walked in.</summary>
public sealed class EndlessDungeonBattleAreaManager : Behaviour
{
    public Flag? GateOpenFlag { get; set; }

    public Flag? OnEnterFlag { get; set; }

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector { get; set; }

    public void OpenGate() => Require(GateOpenFlag, "gateOpenFlag").Activate();

    public void CloseGate() => Require(OnEnterFlag, "onEnterFlag").Activate();

    /// <summary>
    /// True when the player is inside (at once when she already is); false when the area goes first. A cancelled token
    /// ends it with a cancellation.
    /// </summary>
    public async ValueTask<bool> WaitPlayerEnterToBattleArea(CancellationToken ct)
        => await Require(PlayerIsInAreaDetector, "playerIsInAreaDetector").IsInPlayer.Where(static inside => inside).FirstOrDefaultAsync(false, ct);

    private T Require<T>(T? part, string name)
        where T : class
        => part ?? throw new InvalidOperationException($"The battle area on '{GameObject.Name}' has no {name}.");
}
