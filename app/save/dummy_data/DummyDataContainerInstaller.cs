using Platform.Injection;

namespace App.Systems.DummyData.Installers;

/// <summary>Binds the development data container that every dummy repository answers from.</summary>
public sealed class DummyDataContainerInstaller : InstanceInstaller<DummyDataContainer>
{
    public DummyDataContainerInstaller(DummyDataContainer dummyDataContainer)
        : base(dummyDataContainer)
    {
    }
}
