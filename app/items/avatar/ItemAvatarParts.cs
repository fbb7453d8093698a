using App.Enchants;
using Platform.Engine;

namespace App.Players.Items;

/// <summary>An item pocket on the avatar, where item objects appear; the avatar only hands it out.</summary>
public sealed class PlayerItemInventoryAvatarPocket : Behaviour
{
}

/// <summary>The avatar's holder of the photo-camera item.</summary>
public sealed class PlayerCameraHolder : Behaviour
{
    /// <summary>The stick walk, whose quick turn the held photo camera forbids; the player core hands it over.</summary>
    public App.Players.MoveSystems.PlayerDirectMoveController? DirectMoveController { get; set; }
}

/// <summary>What an injector acts on when it touches it.</summary>
public interface IInjectorApplicable
{
    void Apply(Injector injector);
}

/// <summary>A consumable injector: the status effect it grants when applied.</summary>
public sealed class Injector : Behaviour
{
    public Enchant Enchant { get; set; }
}
