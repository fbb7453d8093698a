using App.Utilities;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys;

/// <summary>The standby's window: it opens on a page and ends when the player has confirmed the end of the standby.</summary>
public interface IEndlessDungeonStandbyModal
{
    /// <summary>Completes when the standby ends; a cancelled <paramref name="ct"/> closes the window and passes on as a cancellation.</summary>
    ValueTask<TinyUnit> StartModalTask(EndlessDungeonMaster endlessDungeonMaster, CancellationToken ct, Transform? positionOverride, StandbyModalState initialState);
}
