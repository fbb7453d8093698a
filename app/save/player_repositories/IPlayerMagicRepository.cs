using App.Magics;

namespace App.Players.Repositories.Magics;

/// <summary>The owned and the equipped magics. Failures come through the task, never from the call.</summary>
public interface IPlayerMagicRepository
{
    Task<List<int>> FetchOwnAllMagics();

    Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo();
}
