using App.Players.Parameters;
using Autofac;
using Platform.Injection;

namespace App.Players.Installers;

/// <summary>Binds the authored per-difficulty parameter sets as the container's single instance.</summary>
public sealed class DifficultyPlayerParameterDefinesInstaller : Installer
{
    private readonly DifficultyPlayerParameterDefines _difficultyPlayerParameterDefines;

    public DifficultyPlayerParameterDefinesInstaller(DifficultyPlayerParameterDefines difficultyPlayerParameterDefines)
    {
        ArgumentNullException.ThrowIfNull(difficultyPlayerParameterDefines);
        _difficultyPlayerParameterDefines = difficultyPlayerParameterDefines;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_difficultyPlayerParameterDefines).AsSelf().SingleInstance();
}
