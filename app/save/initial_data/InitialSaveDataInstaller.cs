/*
 * Takes the two new-game assets at construction and registers those same objects, so whatever
 * resolves either type shares one instance.
 */
using Autofac;
using Platform.Injection;

namespace App.Systems.SaveData.InitialData;

/// <summary>Binds the new-game assets.</summary>
public sealed class InitialSaveDataInstaller : Installer
{
    private readonly InitialSaveData _initialSaveData;
    private readonly InitialSaveRankData _initialSaveRankData;

    public InitialSaveDataInstaller(InitialSaveData initialSaveData, InitialSaveRankData initialSaveRankData)
    {
        // Checked here so a missing asset fails when the installer is created, before any binding
        // is made.
        ArgumentNullException.ThrowIfNull(initialSaveData);
        ArgumentNullException.ThrowIfNull(initialSaveRankData);
        _initialSaveData = initialSaveData;
        _initialSaveRankData = initialSaveRankData;
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterInstance(_initialSaveData).AsSelf().SingleInstance();
        builder.RegisterInstance(_initialSaveRankData).AsSelf().SingleInstance();
    }
}
