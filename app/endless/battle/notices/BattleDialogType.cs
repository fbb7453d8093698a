namespace App.EndlessDungeon.UI.Battles;

/// <summary>The notice a battle shows: a wave's start, the clear after the last wave, or the defeat.</summary>
public enum BattleDialogType
{
    OnStart = 0,
    OnClear = 1,
    OnDefeat = 2,
}
