namespace App.Players.Equipments;

/// <summary>The gauntlet models, which hold the hand and fire differently.</summary>
public enum GauntletType
{
    Default = 0,
    OveredManipulator = 1,
    VortexDriver = 2,
}
