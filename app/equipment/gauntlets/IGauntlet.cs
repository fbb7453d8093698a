using App.Players.Avatars;
using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>An equipped gauntlet, as the avatar builds and follows its view.</summary>
public interface IGauntlet : IEquipment
{
    int Level { get; }

    GauntletMasterData DataReference { get; }

    /// <summary>The view built by <see cref="IEquipment.GenerateViewObject"/>, or none before.</summary>
    BaseGauntletViewManager? ViewManager { get; }

    void UpdateLevelTo(int level);

    void FollowLeftArmBornTo(GauntletBornFollowSource source);

    void FollowRightArmBornTo(GauntletBornFollowSource source);
}

/// <summary>A gauntlet's designer data, as far as the avatar reads it.</summary>
public class GauntletMasterData
{
    public GauntletType GauntletType { get; init; }

    /// <summary>The view's prefab.</summary>
    public GameObjectTemplate? ViewManagerTemplate { get; init; }
}
