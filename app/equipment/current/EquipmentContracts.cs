using App.Players.Avatars;
using App.Players.Equipments.Gauntlets;
using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>An equipped piece: it builds its 3D view on the avatar and takes it away again.</summary>
public interface IEquipment
{
    void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform);

    void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover);
}

/// <summary>Builds an equipment view: the template (a prefab's address) instantiated under a parent; its root's view component.</summary>
public interface IEquipmentViewGeneratable
{
    TView GenerateTo<TView>(string templateAddress, Transform? parentTransform)
        where TView : Component;
}

/// <summary>Destroys an equipment view's object.</summary>
public interface IEquipmentViewRemovable
{
    void Remove(GameObject viewObject);
}

/// <summary>Marks the component at the root of an equipment view.</summary>
public interface IEquipmentView;

public interface ICloak : IEquipment
{
    int Level { get; }

    CloakMasterData DataReference { get; }
}

public interface IGauntlet : IEquipment
{
    int Level { get; }

    GauntletMasterData DataReference { get; }

    /// <summary>The view on the avatar; none until it is built.</summary>
    BaseGauntletViewManager? ViewManager { get; }

    void UpdateLevelTo(int level);

    void FollowLeftArmBornTo(GauntletBornFollowSource source);

    void FollowRightArmBornTo(GauntletBornFollowSource source);
}

/// <summary>An equipped cloak: its record and level; it has no 3D view.</summary>
public sealed class Cloak : ICloak
{
    public Cloak(CloakMasterData dataReference, int level)
    {
        ArgumentNullException.ThrowIfNull(dataReference);
        DataReference = dataReference;
        Level = level;
    }

    public int Level { get; private set; }

    public CloakMasterData DataReference { get; }

    public void UpdateLevelTo(int level) => Level = level;

    public void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform)
    {
    }

    public void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover)
    {
    }
}

/// <summary>An equipped gauntlet: its record, its level and its view on the avatar's arm.</summary>
public sealed class Gauntlet : IGauntlet
{
    public Gauntlet(GauntletMasterData dataReference, int level)
    {
        ArgumentNullException.ThrowIfNull(dataReference);
        DataReference = dataReference;
        Level = level;
    }

    public int Level { get; private set; }

    public GauntletMasterData DataReference { get; }

    public BaseGauntletViewManager? ViewManager { get; private set; }

    public void UpdateLevelTo(int level) => Level = level;

    public void FollowLeftArmBornTo(GauntletBornFollowSource source) => RequireView().FollowLeftArmBornTo(source);

    public void FollowRightArmBornTo(GauntletBornFollowSource source) => RequireView().FollowRightArmBornTo(source);

    /// <summary>The record's view under <paramref name="parentTransform"/>; the battle mode does not change a gauntlet's view.</summary>
    public void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform)
    {
        ArgumentNullException.ThrowIfNull(equipmentViewGenerator);
        var template = DataReference.ViewManagerTemplate ?? throw new InvalidOperationException($"The gauntlet {DataReference.Id} has no view template.");
        ViewManager = equipmentViewGenerator.GenerateTo<BaseGauntletViewManager>(template, parentTransform);
    }

    public void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover)
    {
        ArgumentNullException.ThrowIfNull(equipmentViewRemover);
        if (ViewManager is { } view)
        {
            equipmentViewRemover.Remove(view.GameObject);
            ViewManager = null;
        }
    }

    private BaseGauntletViewManager RequireView()
        => ViewManager ?? throw new InvalidOperationException($"The gauntlet {DataReference.Id} has no view to follow the arm with.");
}
