namespace App.Systems.SaveData.Repositories;

public enum SaveSlotStatus
{
    Empty = 0,
    Saved = 1,

    /// <summary>
    /// A save is stored but it, or its rank data, cannot be read: it cannot be continued, and is kept until the player
    /// overwrites it.
    /// </summary>
    Damaged = 2,
}

/// <summary>What one slot holds, as the title screen shows it.</summary>
/// <param name="Problem">Why a damaged slot cannot be read; null otherwise.</param>
public readonly record struct SaveSlotState(int Index, SaveSlotStatus Status, SaveData? SaveData, string? Problem);
