using App.UI.Modals;

namespace App.Systems.PurchaseContents.Modals;

/// <summary>One page of the add-on dialog: it runs its step and names the next page.</summary>
public interface IPurchaseProcessModal : IConfirmModalView
{
    ValueTask<ModalState> ExecuteProcess(PurchaseContentsRepository repository, CancellationToken ct);
}
