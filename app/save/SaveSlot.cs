namespace App.Systems.SaveData;

/// <summary>The save slots are 0 to 2; any other number is a caller's mistake and never reaches a file.</summary>
internal static class SaveSlot
{
    public static bool IsValid(int index) => index is >= 0 and < GameMaster.MaxSaveDataCount;

    public static InvalidOperationException Invalid(int index)
        => new($"There is no save slot {index}: the slots are 0 to {GameMaster.MaxSaveDataCount - 1}.");

    public static void Require(int index)
    {
        if (!IsValid(index))
        {
            throw Invalid(index);
        }
    }
}
