using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.UI.Menus;

/// <summary>Asks whether to go back to the title, leaving the game.</summary>
public sealed class BackToTitleDialogueView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }
}
