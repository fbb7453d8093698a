using App.Items.MasterData;
using App.Items.Vevevads.Data;
using App.Players.Items;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Pockets;
using Autofac;
using Platform.Injection;

namespace App.Items.Installers;

/// <summary>Binds the loaded item database as the one instance.</summary>
public sealed class ItemDatabaseInstaller : InstanceInstaller<ItemDatabase>
{
    public ItemDatabaseInstaller(ItemDatabase itemDatabase)
        : base(itemDatabase)
    {
    }
}

/// <summary>Binds the loaded drink database as the one instance.</summary>
public sealed class VevevadDatabaseInstaller : InstanceInstaller<VevevadDatabase>
{
    public VevevadDatabaseInstaller(VevevadDatabase vevevadDatabase)
        : base(vevevadDatabase)
    {
    }
}

/// <summary>
/// The player's item side, once for the game: the inventory, the pocket's selection, the pocket (the headset's when the
/// headset's input is bound, the keyboard-only one otherwise) and the item manager that groups them.
/// </summary>
public sealed class PlayerItemInstaller : Installer
{
    private readonly bool _headset;

    public PlayerItemInstaller(bool headset) => _headset = headset;

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<PlayerItemInventory>().AsSelf().SingleInstance();
        builder.RegisterType<PlayerItemInventoryPocketSelector>().AsSelf().SingleInstance();
        if (_headset)
        {
            builder.RegisterType<VRPlayerItemInventoryPocketManager>().AsSelf().As<IPlayerItemInventoryPocketManager>().SingleInstance();
        }
        else
        {
            builder.RegisterType<PCPlayerItemInventoryPocketManager>().AsSelf().As<IPlayerItemInventoryPocketManager>().SingleInstance();
        }

        builder.RegisterType<PlayerItemManager>().AsSelf().As<IPlayerItemManager>().SingleInstance();
    }
}
