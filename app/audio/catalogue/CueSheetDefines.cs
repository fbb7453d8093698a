using System.Collections.Immutable;

namespace App.Systems.Audio;

/// <summary>The two sets of sheets start-up loads and keeps for the life of the game, in the order they are loaded.</summary>
public static class CueSheetDefines
{
    /// <summary>What every scene may play: music, ambience, interface, player, common effects and items.</summary>
    public static readonly ImmutableArray<CueSheet> ResidentCueSheets =
    [
        CueSheet.BGM, CueSheet.Env, CueSheet.UI, CueSheet.Player, CueSheet.SE_Common, CueSheet.Items, CueSheet.SE_Global_Common,
    ];

    /// <summary>What battles play: enemies, battle, gimmicks, every magic family, the laser beam and the ultimate abilities.</summary>
    public static readonly ImmutableArray<CueSheet> DungeonCueSheets =
    [
        CueSheet.Common_Enemy, CueSheet.Battle, CueSheet.Gimmick, CueSheet.SE_Crab, CueSheet.SE_Fly, CueSheet.SE_Scorpion,
        CueSheet.SE_Rogue, CueSheet.FireBall, CueSheet.MolotovCocktail, CueSheet.ThunderDome, CueSheet.LaserBeam,
        CueSheet.Magic_Common, CueSheet.Magic_Wall, CueSheet.Magic_Explosion, CueSheet.Magic_Homing, CueSheet.Magic_BomsShot,
        CueSheet.Magic_BreakShot, CueSheet.Magic_GrenadeShot, CueSheet.Magic_LineShot, CueSheet.Magic_SlowTrap,
        CueSheet.Magic_Iceturret, CueSheet.Magic_MachinegunShot, CueSheet.Magic_VolumeShot, CueSheet.Magic_SpreadShot,
        CueSheet.Ult_raymaximum, CueSheet.Ult_sword,
    ];
}
