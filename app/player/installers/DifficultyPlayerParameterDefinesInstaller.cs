using App.Players.Parameters;
using Platform.Injection;

namespace App.Players.Installers;

/// <summary>Binds the authored per-difficulty parameter sets as the container's single instance.</summary>
public sealed class DifficultyPlayerParameterDefinesInstaller : InstanceInstaller<DifficultyPlayerParameterDefines>
{
    public DifficultyPlayerParameterDefinesInstaller(DifficultyPlayerParameterDefines difficultyPlayerParameterDefines)
        : base(difficultyPlayerParameterDefines)
    {
    }
}
