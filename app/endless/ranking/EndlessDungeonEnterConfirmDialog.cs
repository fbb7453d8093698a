using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>The question before a run: enter the dungeon, or not yet.</summary>
public sealed class EndlessDungeonEnterConfirmDialog : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }
}
