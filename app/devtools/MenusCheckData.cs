using App.Magics;
using App.Players.Equipments;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Magics;
using App.Players.Repositories.UltimateAbilities;

namespace App.DevTools;

/// <summary>
/// What the menus check's player owns and wears: most of the equipment with some levels up, most magics and every
/// ultimate ability, so that every page has something on each of its rows.
/// </summary>
public sealed class MenusCheckData : IPlayerEquipmentRepository, IPlayerEquipmentLevelRepository, IPlayerMagicRepository, IPlayerUltimateAbilityRepository
{
    public Task<List<EquipmentRepositoryColumn>> FetchEquipments()
        => Task.FromResult<List<EquipmentRepositoryColumn>>([new(5), new(6), new(7), new(10), new(11), new(12), new(13), new(15)]);

    public Task<PlayerCurrentEquipmentIdInfo> FetchCurrentEquipmentIdInfo() => Task.FromResult(new PlayerCurrentEquipmentIdInfo(0, 6, 11));

    public Task<PlayerEquipmentLevelInfo> Fetch() => Task.FromResult(new PlayerEquipmentLevelInfo(2, 1, 3, 1));

    public Task<List<int>> FetchOwnAllMagics() => Task.FromResult<List<int>>([1, 2, 3, 4, 6, 10, 11, 12, 13, 14, 16]);

    public Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo() => Task.FromResult(new PlayerEquipmentMagicInfo(3, [10, 13]));

    public Task<List<int>> FetchOwnAllAbilities() => Task.FromResult<List<int>>([1, 2, 3]);

    public Task<int> FetchEquippedAbilityId() => Task.FromResult(2);
}
