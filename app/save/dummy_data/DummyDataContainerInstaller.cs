using Autofac;
using Platform.Injection;

namespace App.Systems.DummyData.Installers;

/// <summary>Binds the development data container that every dummy repository answers from.</summary>
public sealed class DummyDataContainerInstaller : Installer
{
    private readonly DummyDataContainer _dummyDataContainer;

    public DummyDataContainerInstaller(DummyDataContainer dummyDataContainer)
    {
        ArgumentNullException.ThrowIfNull(dummyDataContainer);
        _dummyDataContainer = dummyDataContainer;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_dummyDataContainer).AsSelf().SingleInstance();
}
