/*
 * Fixes the set of audio files that ObbStreamingAssetsExtractor copies out of the install. The
 * extractor keeps one shared instance in a static field, and its ExtractTo starts one copy for
 * each name in DataList, using the same name under the source folder and under the destination
 * folder. A run counts as done only when no copy failed, so this list also decides what
 * "extracted" means for the running engine. Nothing here touches the disk or checks that a name
 * exists: a wrong entry shows up only later, as a failed copy in the log.
 */
namespace AndroidObbFileSystem.Distribution;

/// <summary>The audio files the build copies out of its streaming assets: the cue-sheet banks, the wave bank and the project file.</summary>
public sealed class StreamingAssetsNames
{
    public StreamingAssetsNames()
    {
        // Each entry is a bare file name with its extension, spelled in the case the install uses,
        // since a case-sensitive file system would not find it otherwise. ExtractTo turns
        // "BGM.acb" into a source path and a destination path by joining it to the two folders. It
        // creates only the destination folder itself, so an entry with a subfolder would fail when
        // its temporary file is opened. A name with no file in the install fails its copy, leaves
        // the engine unmarked, and so makes the next call copy the whole list again. A repeated
        // name would run two copies to one destination at once.
        DataList =
        [
            "Battle.acb", "BGM.acb", "BGM.awb", "Common_Enemy.acb", "Crab.acb",
            "CV_Ambient_voice.acb", "CV_Battle_Bar.acb", "CV_Battle_Bundori_impact.acb", "CV_Battle_Eurydice.acb", "CV_Battle_fake_picky.acb",
            "CV_Battle_GuildMas.acb", "CV_Battle_noriva.acb", "CV_Battle_Libird.acb", "CV_Battle_Magi_A.acb", "CV_Battle_Magi_B.acb",
            "CV_Battle_Magi_C.acb", "CV_Battle_Orfeo.acb", "CV_Battle_Picky.acb", "CV_Battle_Rogue.acb", "CV_Battle_Ryuuki.acb",
            "CV_Battle_Schneider.acb", "CV_Battle_ShopMas.acb", "CV_Battle_UFCLeader.acb", "CV_Battle_Uketsuke.acb", "CV_Common_bar.acb",
            "CV_Common_chibiholo.acb", "CV_Common_Eniguma.acb", "CV_Common_Euridice.acb", "CV_Common_Guildmas.acb", "CV_Common_Noriva.acb",
            "CV_Common_Libird.acb", "CV_Common_Magi_A.acb", "CV_Common_Magi_B.acb", "CV_Common_Magi_C.acb", "CV_Common_Magi_D.acb",
            "CV_Common_Meister.acb", "CV_Common_noble.acb", "CV_Common_orfeo.acb", "CV_Common_picky.acb", "CV_Common_Ryuuki.acb",
            "CV_Common_Schneider.acb", "CV_Common_ShopMas.acb", "CV_Common_Uketsuke.acb", "DLC_1_1_JP.acb", "DLC_1_2_JP.acb",
            "DLC_1_3_JP.acb", "DLC_1_4_JP.acb", "DLC_1_5_JP.acb", "DLC_ShowOff_Froiline.acb", "DLC_ShowOff_GrandAmnish.acb",
            "DLC_ShowOff_NewComer.acb", "DLC_ShowOff_Odo.acb", "DLC_ShowOff_PonPon.acb", "Env.acb", "Ep10_1_JP.acb",
            "Ep10_2_JP.acb", "Ep10_3_JP.acb", "Ep10_SE.acb", "Ep11_1_JP.acb", "Ep11_2_JP.acb",
            "Ep11_3cinematic_JP.acb", "Ep11_3_JP.acb", "Ep11_4_JP.acb", "Ep11_SE.acb", "Ep12_0_JP.acb",
            "Ep12_1_JP.acb", "Ep12_2_JP.acb", "Ep12_3_JP.acb", "Ep12_SE.acb", "Ep13_1_JP.acb",
            "Ep13_2_JP.acb", "Ep13_SE.acb", "Ep14_1_JP.acb", "Ep14_2_JP.acb", "Ep14_SE.acb",
            "Ep15_1_JP.acb", "Ep15_2_cinematic_JP.acb", "Ep15_2_JP.acb", "Ep15_3_5_JP.acb", "Ep15_3_JP.acb",
            "Ep15_4_JP.acb", "Ep15_SE.acb", "Ep16_1_JP.acb", "Ep16_SE.acb", "Ep17_1_JP.acb",
            "Ep17_2_5_JP.acb", "Ep17_2_JP.acb", "Ep17_3_JP.acb", "Ep17_SE.acb", "Ep18_1_JP.acb",
            "Ep18_2_JP.acb", "Ep18_3_5_JP.acb", "Ep18_3_JP.acb", "Ep18_4_JP.acb", "Ep18_SE.acb",
            "Ep19_1_JP.acb", "Ep19_2_JP.acb", "Ep19_SE.acb", "Ep1_1_5_JP.acb", "Ep1_1_JP.acb",
            "Ep1_2_JP.acb", "Ep1_3_5_JP.acb", "Ep1_3_JP.acb", "Ep1_4_JP.acb", "Ep1_5_JP.acb",
            "Ep1_6_JP.acb", "Ep1_SE.acb", "Ep20_1_JP.acb", "Ep20_2_JP.acb", "Ep21_1_JP.acb",
            "Ep21_2_JP.acb", "Ep21_3_JP.acb", "Ep21_4cinematic_JP.acb", "Ep21_4_5_JP.acb", "Ep21_4_JP.acb",
            "Ep21_5_JP.acb", "Ep21_6_JP.acb", "Ep21_7_JP.acb", "Ep21_SE.acb", "Ep22_1_JP.acb",
            "Ep22_2_cinematic_JP.acb", "Ep22_2_JP.acb", "Ep22_3_JP.acb", "Ep22_SE.acb", "Ep23_1_JP.acb",
            "Ep23_2_JP.acb", "Ep23_3_JP.acb", "Ep23_4_JP.acb", "Ep23_5_JP.acb", "Ep23_6_JP.acb",
            "Ep23_SE.acb", "Ep24_1_JP.acb", "Ep24_2_5_JP.acb", "Ep24_2_JP.acb", "Ep24_3_JP.acb",
            "Ep24_4_JP.acb", "Ep24_5_JP.acb", "Ep24_6_JP.acb", "Ep24_SE.acb", "Ep25_1_5_JP.acb",
            "Ep25_1_JP.acb", "Ep25_2_5_JP.acb", "Ep25_2_7_JP.acb", "Ep25_2_cinematic_JP.acb", "Ep25_2_JP.acb",
            "Ep25_3_JP.acb", "Ep25_4_JP.acb", "Ep25_5_JP.acb", "Ep25_SE.acb", "Ep26_1_JP.acb",
            "Ep26_2_JP.acb", "Ep26_epilogue_JP.acb", "Ep26_SE.acb", "Ep2_1_JP.acb", "Ep2_2_JP.acb",
            "Ep2_3_JP.acb", "Ep2_4_JP.acb", "Ep2_SE.acb", "Ep3_1_JP.acb", "Ep3_2_JP.acb",
            "Ep3_3_JP.acb", "Ep3_4_JP.acb", "Ep3_cinematic_SE.acb", "Ep3_SE.acb", "Ep4_1_JP.acb",
            "Ep4_2_JP.acb", "Ep4_4_JP.acb", "Ep4_5_JP.acb", "Ep4_6_JP.acb", "Ep4_7_JP.acb",
            "Ep4_cam_tutorial_JP.acb", "Ep5_1_JP.acb", "Ep5_2_JP.acb", "Ep5_3_JP.acb", "Ep6_1_JP.acb",
            "Ep6_2_JP.acb", "Ep6_3_JP.acb", "Ep6_4_JP.acb", "Ep6_5_JP.acb", "Ep6_SE.acb",
            "Ep7_1_JP.acb", "Ep7_2_3_JP.acb", "Ep7_2_5_JP.acb", "Ep7_2_6_JP.acb", "Ep7_2_JP.acb",
            "Ep7_3_JP.acb", "Ep7_dragon_battle_JP.acb", "Ep7_dragon_battle_SE.acb", "Ep7_SE.acb", "Ep8_1_JP.acb",
            "Ep8_2_JP.acb", "Ep8_3_JP.acb", "Ep8_SE.acb", "Ep9_1_JP.acb", "Ep9_2_JP.acb",
            "Ep9_3_JP.acb", "Ep9_SE.acb", "EpVonnel.acb", "Epdlc_SE.acb", "FireBall.acb",
            "Fly.acb", "Gimmick.acb", "Items.acb", "LaserBeam.acb", "Lineshot.acb",
            "Magic_BomsShot.acb", "Magic_BreakShot.acb", "Magic_Common.acb", "Magic_Explosion.acb", "Magic_GrenadeShot.acb",
            "Magic_Homing.acb", "Magic_Iceturret.acb", "Magic_LineShot.acb", "Magic_MachinegunShot.acb", "Magic_SlowTrap.acb",
            "Magic_SpreadShot.acb", "Magic_SpreadShot_1.acb", "Magic_VolumeShot.acb", "Magic_Wall.acb", "MolotovCocktail.acb",
            "OrfeoDungeon.acb", "Player.acb", "Rogue.acb", "Scorpion.acb", "SE_Amole.acb",
            "SE_Bbrothers_axe.acb", "SE_Bbrothers_spear.acb", "SE_Bfamily.acb", "SE_Bimpact.acb", "SE_Cinema_Ep3.acb",
            "SE_Common.acb", "SE_Crab.acb", "SE_dog.acb", "SE_Dragon.acb", "SE_Ep24.acb",
            "SE_Ep24_old.acb", "SE_Ep3.acb", "SE_Ep3_1.acb", "SE_Ep6.acb", "SE_Fly.acb",
            "SE_Global_Common.acb", "SE_ground_step.acb", "SE_GuildMaster.acb", "SE_hard_step.acb", "SE_Magician.acb",
            "SE_Makia.acb", "SE_Phobos.acb", "SE_Rogue.acb", "SE_room_step.acb", "SE_Scorpion.acb",
            "SE_Shippumaru.acb", "SE_Tubo.acb", "SE_Uketsukesan.acb", "test_SE.acb", "ThunderDome.acb",
            "UI.acb", "Ult_raymaximum.acb", "Ult_sword.acb", "kexo.acf",
        ];
    }

    /// <summary>
    /// Set once in the constructor and without a setter, so callers see the same list for the life
    /// of the instance. ExtractTo relies on that: it sizes its task array from Count, fills it by
    /// index, and reports failures as a share of the same Count. An empty list would give no
    /// failures and mark the engine as extracted. Taking a name out stops later copies of that file
    /// but does not remove one already in the destination folder, because the extractor only writes
    /// the names listed here.
    /// </summary>
    public IReadOnlyList<string> DataList { get; }
}
