using App.Utilities.AddressableExtensions;
using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.EndlessDungeon.Standbys.Partners;

/// <summary>Binds the reference to the partner-list prefab as the container's single one.</summary>
public sealed class EndlessDungeonPartnerListInstaller : Installer
{
    private readonly ComponentReference<EndlessDungeonPartnerList> _list;

    // The prefab stays loaded for as long as the binding lives: every run makes its list from it.
    private readonly IDisposable? _prefab;

    public EndlessDungeonPartnerListInstaller(ComponentReference<EndlessDungeonPartnerList> list)
        : this(list, null)
    {
    }

    private EndlessDungeonPartnerListInstaller(ComponentReference<EndlessDungeonPartnerList> list, IDisposable? prefab)
    {
        ArgumentNullException.ThrowIfNull(list);
        _list = list;
        _prefab = prefab;
    }

    /// <summary>The authored partner list.</summary>
    /// <exception cref="AssetNotFoundException">The prefab is missing.</exception>
    /// <exception cref="AssetFormatException">The prefab or one of its partners cannot be read.</exception>
    public static EndlessDungeonPartnerListInstaller FromAddress(AssetDatabase assets, string address = EndlessDungeonPartnerList.Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        EndlessDungeonStandbyData.RegisterContracts(assets);
        var prefab = assets.Load<Prefab>(address);
        return new EndlessDungeonPartnerListInstaller(new ComponentReference<EndlessDungeonPartnerList>(prefab.Asset), prefab);
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(_list).AsSelf().ExternallyOwned();
        if (_prefab is { } prefab)
        {
            builder.RegisterInstance(prefab).Named<IDisposable>("EndlessDungeonPartnerListPrefab");
        }
    }
}
