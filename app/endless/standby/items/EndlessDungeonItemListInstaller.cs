using App.Items.MasterData;
using Autofac;
using Platform.Injection;

namespace App.EndlessDungeon.Standbys.Items;

/// <summary>Binds the item list as the container's single one, its items taken from the container's item database.</summary>
public sealed class EndlessDungeonItemListInstaller : Installer
{
    private readonly EndlessDungeonItemListRecord? _record;
    private readonly EndlessDungeonItemList? _list;

    public EndlessDungeonItemListInstaller(EndlessDungeonItemListRecord list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _record = list;
    }

    /// <summary>A list made in code (the checks and tests).</summary>
    public EndlessDungeonItemListInstaller(EndlessDungeonItemList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _list = list;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (_list is { } list)
        {
            builder.RegisterInstance(list).AsSelf().ExternallyOwned();
            return;
        }

        var record = _record!;
        builder.Register(c => record.Resolve(c.Resolve<ItemDatabase>())).AsSelf().SingleInstance();
    }
}
