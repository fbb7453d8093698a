using App.Magics;
using Platform.Assets;
using Platform.Engine;

namespace App.Enemies;

/// <summary>
/// The enemy's body as the rest of the enemy sees it: its magic muzzles. Every enemy has one; one without a muzzle
/// manager cannot be asked to cast.
/// </summary>
public sealed class EnemyAvatarManager : Behaviour, IPrefabComponent<EnemyAvatarManager>
{
    public MagicMuzzleManager? MagicMuzzleManager { get; set; }

    public static void DescribePrefabFields(PrefabFields<EnemyAvatarManager> fields) => fields
        .Reference<MagicMuzzleManager>("magicMuzzleManager", static (c, v) => c.MagicMuzzleManager = v);
}
