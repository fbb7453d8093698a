using Platform.Engine;

namespace App.Players.Equipments;

/// <summary>The kinds of equipment.</summary>
public enum EquipmentCategory
{
    Cloak = 0,
    Gauntlet = 1,
    Shield = 2,
}

/// <summary>An equipped piece that shows on the avatar.</summary>
public interface IEquipment
{
    /// <summary>Creates the piece's view under <paramref name="parentTransform"/> through the avatar.</summary>
    void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform);

    void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover);
}

/// <summary>Builds equipment views: the avatar does.</summary>
public interface IEquipmentViewGeneratable
{
    /// <summary>Instantiates <paramref name="template"/> under the parent at its local origin and returns its root's <typeparamref name="TView"/>.</summary>
    TView GenerateTo<TView>(GameObjectTemplate template, Transform? parentTransform)
        where TView : Component;
}

/// <summary>Removes equipment views: the avatar does.</summary>
public interface IEquipmentViewRemovable
{
    void Remove(GameObject viewObject);
}

/// <summary>Marks the root component of an equipment view.</summary>
public interface IEquipmentView
{
}
