namespace App.EndlessDungeon;

/// <summary>What a stand-by page shows of one of its entries: icon, title and description, in the current language.</summary>
public readonly record struct MasterDataDescription(string? Icon, string? Title, string? Description);
