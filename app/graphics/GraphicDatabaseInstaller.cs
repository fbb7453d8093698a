using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.Graphics;

/// <summary>Binds the one <see cref="GraphicDatabase"/>: the given one, or the authored one loaded from the content when first needed.</summary>
public sealed class GraphicDatabaseInstaller : Installer
{
    private readonly GraphicDatabase? _graphicDatabase;

    public GraphicDatabaseInstaller()
    {
    }

    public GraphicDatabaseInstaller(GraphicDatabase graphicDatabase)
    {
        ArgumentNullException.ThrowIfNull(graphicDatabase);
        _graphicDatabase = graphicDatabase;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        if (_graphicDatabase is not null)
        {
            builder.RegisterInstance(_graphicDatabase).AsSelf().SingleInstance();
            return;
        }

        builder.Register(static c => GraphicDatabase.Load(c.Resolve<AssetDatabase>())).AsSelf().SingleInstance();
    }
}
