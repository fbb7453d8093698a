namespace App.Players.MoveSystems;

/// <summary>What pulling the right stick down does.</summary>
public enum RightStickDownActionType
{
    QuickTurn = 0,
    PrevItemSelect = 1,
    None = 2,
}
