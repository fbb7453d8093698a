using App.EndlessDungeon.Standbys.Items;
using App.Magics;
using App.UltimateAbilities;
using Autofac;
using Platform.Injection;

namespace App.EndlessDungeon.Standbys.Loadouts;

/// <summary>What every run starts with (designer data): its items, its charge magic and two skill magics, its ultimate ability.</summary>
public sealed class EndlessDungeonPlayerDefaultStatus
{
    public const string Address = "endless/EndlessDungeonPlayerDefaultStatus";

    private readonly EndlessDungeonItemSetColumn[] _items;

    public EndlessDungeonPlayerDefaultStatus(IReadOnlyList<EndlessDungeonItemSetColumn> items, PlayerEquipmentMagicInfo magicInfo, int ult)
    {
        ArgumentNullException.ThrowIfNull(items);
        _items = [.. items];
        MagicInfo = magicInfo;
        Ult = ult;
    }

    public IReadOnlyList<EndlessDungeonItemSetColumn> Items => _items;

    public PlayerEquipmentMagicInfo MagicInfo { get; }

    /// <summary>The ultimate ability's id.</summary>
    public int Ult { get; }

    /// <summary>Why a run could not start from it, naming the field; none when it can.</summary>
    public string? FindProblem(MagicDatabase magics, UltimateAbilityDatabase ultimates)
    {
        ArgumentNullException.ThrowIfNull(magics);
        ArgumentNullException.ThrowIfNull(ultimates);
        if (magics.GetItemById(MagicInfo.PrimaryMagicId) is null)
        {
            return $"field 'playerEquipmentMagicInfo.primaryMagicId': no magic {MagicInfo.PrimaryMagicId}";
        }

        if (!MagicInfo.IsValid())
        {
            return "field 'playerEquipmentMagicInfo.skillMagicIds': two different skill magics are needed";
        }

        foreach (var id in MagicInfo.SkillMagicIds)
        {
            if (magics.GetItemById(id) is null)
            {
                return $"field 'playerEquipmentMagicInfo.skillMagicIds': no magic {id}";
            }
        }

        if (ultimates.GetItemById(Ult) is null)
        {
            return $"field 'playerEquippedUltimateAbilityId': no ultimate ability {Ult}";
        }

        for (var i = 0; i < _items.Length; i++)
        {
            if (_items[i].ItemMasterData is null)
            {
                return $"field 'playerItemRepositoryColumns[{i}]': no item {_items[i].ItemId} in the item database";
            }

            if (_items[i].Count < 1)
            {
                return $"field 'playerItemRepositoryColumns[{i}]': count {_items[i].Count} is below 1";
            }
        }

        return null;
    }
}

/// <summary>Binds the run's starting loadout as the container's single one, its items taken from the container's item database.</summary>
public sealed class EndlessDungeonPlayerDefaultStatusInstaller(EndlessDungeonPlayerDefaultStatusRecord defaultStatus) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Register(c => defaultStatus.Resolve(c.Resolve<App.Items.MasterData.ItemDatabase>())).AsSelf().SingleInstance();
    }
}
