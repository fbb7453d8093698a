/*
 * Splits the option for the right stick's pull into two questions of which at most one is answered
 * yes: QuickTurn gives true and false, PrevItemSelect gives false and true, None gives false
 * twice. A value outside these three throws instead of passing for None.
 */
namespace App.Players.MoveSystems;

/// <summary>What the right stick's pull allows, by the option.</summary>
public static class RightStickDownActionTypeExtension
{
    public static bool AllowQuickTurn(this RightStickDownActionType type) => type switch
    {
        RightStickDownActionType.QuickTurn => true,
        RightStickDownActionType.PrevItemSelect or RightStickDownActionType.None => false,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static bool AllowChangeItem(this RightStickDownActionType type) => type switch
    {
        RightStickDownActionType.PrevItemSelect => true,
        RightStickDownActionType.QuickTurn or RightStickDownActionType.None => false,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
