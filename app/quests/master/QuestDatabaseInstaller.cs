using Autofac;
using Platform.Injection;

namespace App.Quests;

/// <summary>Binds the loaded quest database, one for the process.</summary>
public sealed class QuestDatabaseInstaller(QuestDatabase questDatabase) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(questDatabase).AsSelf();
    }
}
