using App.NorivaSkins.MasterData;
using Platform.Injection;

namespace App.NorivaSkins.Installers;

/// <summary>Binds the loaded skin database as the one instance; the tailor's shop, the fitting modal and a quest's result read it.</summary>
public sealed class NorivaSkinDatabaseInstaller : InstanceInstaller<NorivaSkinDatabase>
{
    public NorivaSkinDatabaseInstaller(NorivaSkinDatabase norivaSkinDatabase)
        : base(norivaSkinDatabase)
    {
    }
}
