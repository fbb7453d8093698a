namespace App.Players;

/// <summary>The drink buff in effect.</summary>
public interface IPlayerVevevadBuffManager
{
    /// <summary>The master data id of the drink whose buff is applied, 0 when none.</summary>
    int ApplyingVevevadBuffId { get; }
}
