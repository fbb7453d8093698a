using App.Towns;
using Platform.Engine;
using Platform.Injection;
using App.UI.Modals;

namespace App.Scenes.Town.Stages;

/// <summary>
/// A counter whose shop is not placed in the district yet: it shows its marker like any counter and, asked, logs the
/// press and says it is not open.
/// </summary>
public sealed class TownCounterStandIn : BaseTownCounter
{
    /// <summary>The counter's name among the town's texts.</summary>
    public string? CounterKey { get; set; }

    /// <summary>The presses asked so far.</summary>
    public int AskCount { get; private set; }

    [Inject]
    public void Contract(PlayerModal playerModal)
    {
        ArgumentNullException.ThrowIfNull(playerModal);
        PlayerModal = playerModal;
        RegisterEvents();
    }

    protected override ValueTask RunModal(CancellationToken ct)
    {
        AskCount++;
        Engine.Console.Log($"[Town] the counter '{CounterKey}' was asked; its shop is not open here yet.");
        return ValueTask.CompletedTask;
    }
}
