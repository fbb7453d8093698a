namespace App.Systems.PurchaseContents.Modals;

/// <summary>The add-on dialog's pages; a pack status maps to the state of the same number.</summary>
public enum ModalState
{
    HasNotConnection = 0,
    TryDownload = 2,
    TryInstall = 3,
    FinishedInstall = 4,
    ShouldQuit = 5,
}

public static class ModalStateExtension
{
    public static ModalState ToModalState(this PurchaseContentsStatus status)
        => (int)status is >= 0 and <= 3 ? (ModalState)(int)status : throw new ArgumentOutOfRangeException(nameof(status), status, null);
}
