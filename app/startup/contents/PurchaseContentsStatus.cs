namespace App.Systems.PurchaseContents;

/// <summary>The add-on content pack's status.</summary>
public enum PurchaseContentsStatus
{
    /// <summary>No status refresh has run yet.</summary>
    NotInitialized = 0,

    /// <summary>The pack's files are missing, incomplete or unreadable: a download is needed.</summary>
    CanDownload = 2,

    /// <summary>Every file of the pack is present and matches the catalogue.</summary>
    ReadyContents = 3,
}
