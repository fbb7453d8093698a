/*
 * Supplies the data from which the generator writes the music and effect banks, their WAV files
 * and the cue-id classes. Program passes each Music row to MusicComposer, and looks up Effects by
 * sheet name to render one sound per cue. BuildEffects assembles the effect sheets once, when the
 * type is initialised, from literal rows, the Charge and Enemy helpers and two loops over sheet
 * names. A cue's name is at once part of the key given to the renderer, usually part of the WAV's
 * name, and often a C# constant, so renaming a cue reaches further than its label.
 */
namespace AudioGen;

/// <summary>One cue of a sheet and the effect made for it.</summary>
internal sealed record CueRecipe(int Id, string Name, Fx Fx);

/// <summary>One music cue and its mood.</summary>
internal sealed record MusicRecipe(int Id, string Name, Mood Mood);

/// <summary>
/// A sheet whose cues are authored here. <paramref name="ClassName"/> names the generated cue-id class (none for sheets
/// whose ids nobody names in code); <paramref name="Fallback"/> is what ids the table does not list play (none: such an
/// id is an error).
/// </summary>
internal sealed record SheetRecipe(string Sheet, string? ClassName, IReadOnlyList<CueRecipe> Cues, Fx? Fallback = null);

/// <summary>The authoring table: every sheet the game plays through, its cue ids and names, and the sound of each.</summary>
internal static class CueTable
{
    /// <summary>
    /// The three category ids go both into the category list of the project file and into the head
    /// of each bank. Both are written from these constants, so a changed value stays consistent
    /// only if the generator is run again.
    /// </summary>
    public const int MusicCategory = 0;
    /// <summary>
    /// Used for the authored effect sheets and also for the banks that only hold the shared story
    /// placeholder.
    /// </summary>
    public const int EffectCategory = 1;
    /// <summary>
    /// Banks in this category are written with an empty cue list and a single catch-all entry,
    /// which gives a length instead of a sound file.
    /// </summary>
    public const int VoiceCategory = 2;

    /// <summary>How long an unrecorded voice line lasts, so that dialogue waits behave as with recordings.</summary>
    public const double SilentVoiceSeconds = 1.5;

    /// <summary>
    /// The id is the cue id, the wave id in BGM.awb and the start of the WAV's name, so it must be
    /// unique; gaps such as 3, 25 and 26 are allowed, but the bank gets no catch-all for them. The
    /// name seeds the composer, so renaming a cue gives it a different tune. It also becomes a
    /// constant and an enum member, so it must be a valid, unique C# identifier. Letters beyond
    /// ASCII are fine there, but the file name drops them: cue 50 is written as 50.wav.
    /// </summary>
    public static readonly IReadOnlyList<MusicRecipe> Music =
    [
        new(0, "Town_day", Mood.Town), new(1, "Battle_Rogue", Mood.Battle), new(2, "Dungeon", Mood.Dungeon),
        new(4, "Battle_Common", Mood.Battle), new(5, "Title", Mood.Theme), new(6, "GameOver", Mood.Defeat),
        new(7, "Town_night", Mood.Night), new(8, "OpeningTheme", Mood.Theme), new(9, "QuestClear_Rich", Mood.Victory),
        new(10, "MainTheme_Daigourei", Mood.Theme), new(11, "Theme_Bundol", Mood.Theme), new(12, "Theme_Bundol_Battle", Mood.Battle),
        new(13, "Theme_Orfeo_13", Mood.Calm), new(14, "Theme_Orfeo_14", Mood.Calm), new(15, "Theme_Orfeo_Rescue", Mood.Battle),
        new(16, "Theme_UFC_Rise", Mood.Theme), new(17, "Theme_UFC_Cinema", Mood.Theme), new(18, "Theme_UFC_Win", Mood.Victory),
        new(19, "Instaration", Mood.Calm), new(20, "QuestClear", Mood.Victory), new(21, "Theme_Ryuuki_TsuboBattle", Mood.Battle),
        new(22, "Theme_Ryuuki_Dogeza", Mood.Town), new(23, "Theme_Battle_Shippumaru", Mood.Battle),
        new(24, "Theme_Battle_Shippumaru_Win", Mood.Victory), new(27, "Theme_GuilMas_Uragiri", Mood.Dungeon),
        new(28, "Theme_GuilMas_Kubishime", Mood.Boss), new(29, "EP24_2_1", Mood.Calm), new(30, "EP24_2_2", Mood.Night),
        new(31, "EP24_3_1", Mood.Theme), new(33, "Kakusei", Mood.Boss), new(36, "LastBattle", Mood.Boss),
        new(37, "Theme_GuildMas_Rise", Mood.Boss), new(38, "Theme_GuildMas_Final", Mood.Boss), new(39, "Theme_Escape", Mood.Battle),
        new(41, "Theme_Orfeo_15_Cinema", Mood.Calm), new(42, "Theme_Bundol_Battle_Ep10Cinema", Mood.Battle),
        new(43, "Theme_Bundol_Battle_Ep11Cinema", Mood.Battle), new(44, "Theme_Battle_Makia", Mood.Battle),
        new(45, "Theme_Battle_Uketsuke", Mood.Battle), new(46, "Theme_Battle_Dragon_Ep7", Mood.Boss), new(47, "Theme_Last", Mood.Theme),
        new(49, "Home_thema_test", Mood.Town), new(50, "オルフェオフィナーレ尺調整版", Mood.Calm), new(51, "Escape_theme", Mood.Battle),
        new(52, "Theme_GuildMas_Rise_loop", Mood.Boss), new(53, "Rogue", Mood.Battle), new(54, "Boss", Mood.Boss),
        new(55, "Dungeon2", Mood.Dungeon), new(56, "Kakusei_canon", Mood.Theme), new(57, "HeavyRain", Mood.Night),
    ];

    /// <summary>
    /// Program turns this list into a dictionary keyed by sheet name, so a repeated name stops the
    /// run. It also stops if a name here is not a sheet of the game, or if a game sheet is neither
    /// here, nor BGM, nor recognised as a voice or story sheet by its name. Being listed here takes
    /// precedence over those name rules.
    /// </summary>
    public static readonly IReadOnlyList<SheetRecipe> Effects = BuildEffects();

    /// <summary>
    /// Runs from the initialiser of Effects. Static fields are initialised in textual order, so a
    /// static field this method comes to read must be declared above Effects, or it would still be
    /// null here.
    /// </summary>
    private static IReadOnlyList<SheetRecipe> BuildEffects()
    {
        // Shared by SE_Common and SE_Global_Common. The second leaves out warp_start by name and
        // keeps the other ids as they are, so GetPaper is 6 in both. The sheet name is part of the
        // render key and of the path, so each sheet still gets its own WAV files.
        CueRecipe[] commonEffects =
        [
            new(0, "TabletTap", Fx.Tap), new(1, "TabletTapComplete", Fx.TapDone), new(2, "sumaho", Fx.Phone),
            new(3, "HoroNoriva", Fx.Holo), new(5, "warp_start", Fx.Warp), new(6, "GetPaper", Fx.Paper), new(7, "GetPaper_2", Fx.Paper),
            new(8, "walk_sand", Fx.SandWalk), new(9, "run_sand", Fx.SandRun), new(10, "walk_town", Fx.TownWalk),
            new(11, "town_ambient", Fx.Crowd), new(12, "town_dogs", Fx.Dogs), new(13, "town_homesound", Fx.Home),
            new(14, "odosmith_work", Fx.Forge), new(15, "zevivariv_ambient_indoor", Fx.Indoor),
            new(16, "zevivariv_ambient_outdoor", Fx.Wind), new(17, "KEXO_JGL_QuestClear", Fx.Jingle),
            new(18, "Jingle_QuestFailed", Fx.JingleFail), new(19, "Jingle_Dead", Fx.JingleDead),
        ];

        // Ids are written out because they are the numbers the banks are addressed by; they may
        // have gaps, as in Battle, which goes from 2 to 4. Where a class name is given, it names
        // the generated file and class and may differ from the sheet: SE_Crab yields Crab. Cue
        // names in such a sheet must be unique and valid identifiers. With a null class name only
        // the bank and its sounds are written, which is why the three step sheets can share the
        // cue name "step".
        var sheets = new List<SheetRecipe>
        {
            new("Env", "Env",
            [
                new(0, "Hiroba_Wind", Fx.Wind), new(1, "Iseki_FinalFire", Fx.Fire), new(2, "Iseki_FinalBreak", Fx.Crumble),
                new(3, "Ep23_EveningWind", Fx.Wind), new(4, "Ep23_DarkCave", Fx.Cave), new(5, "Ep24_NandemoEnv", Fx.Indoor),
                new(6, "Ep25_HeavyRain1", Fx.Rain), new(7, "Ep25_HeavyRain2", Fx.Rain), new(8, "Ep26_LastWind", Fx.Wind),
                new(9, "Ep23_NightWind", Fx.Wind), new(10, "OrfeoDungeon_River", Fx.River),
            ]),
            new("Battle", "Battle",
            [
                new(0, "blink", Fx.Whoosh), new(1, "change_magic", Fx.Swap), new(2, "player_hit_damage", Fx.Hurt),
                new(4, "guard", Fx.Guard), new(5, "heal", Fx.Heal), new(6, "not_enough_mp", Fx.Denied),
                new(7, "parry_fail", Fx.ParryFail), new(8, "parry_success", Fx.ParrySuccess), new(9, "reload_start", Fx.Eject),
                new(10, "reload_end", Fx.Reload), new(11, "overheat", Fx.Overheat), new(12, "recover_from_overheat", Fx.Recover),
                new(13, "justblink_entry", Fx.Freeze), new(14, "justblink_exit", Fx.Resume), new(15, "common_shot", Fx.Shot),
                new(16, "resurection", Fx.Revive),
            ]),
            new("UI", "UI",
            [
                new(0, "disabled_btn_down", Fx.Denied), new(2, "btn_focus", Fx.Focus), new(4, "btn_down_a_rev", Fx.ConfirmLow),
                new(5, "btn_down_b", Fx.Back), new(6, "btn_down_b_rev", Fx.Click), new(7, "btn_down_a", Fx.Confirm),
                new(8, "pause_enter", Fx.Pause), new(9, "keyboard_key_down", Fx.Key), new(10, "buy", Fx.Buy),
                new(11, "controller_buzz", Fx.Buzz),
            ]),
            new("Player", "Player", [new(0, "FootStep", Fx.Step)]),
            new("Gimmick", "Gimmick",
            [
                new(0, "SwitchActivate", Fx.Switch), new(1, "SwitchDeActivate", Fx.SwitchOff), new(2, "GuillotineSwing", Fx.Swing),
                new(3, "Needle", Fx.Needle), new(4, "GateDown", Fx.Gate),
            ], Fallback: Fx.Thud),
            new("Items", "Items",
            [
                new(0, "grenede_on_hit_ground", Fx.Landing), new(1, "glass_break", Fx.Glass), new(2, "grenede_bomb", Fx.Explosion),
                new(3, "buff", Fx.Buff), new(4, "grenede_pin_pull_out", Fx.Pin),
            ]),
            new("SE_Common", "SE_Common", commonEffects),
            new("SE_Global_Common", "SE_Global_Common", [.. commonEffects.Where(c => c.Name != "warp_start")]),
            new("SE_ground_step", null, [new(0, "step", Fx.Step)], Fallback: Fx.Step),
            new("SE_hard_step", null, [new(0, "step", Fx.Step)], Fallback: Fx.Step),
            new("SE_room_step", null, [new(0, "step", Fx.Step)], Fallback: Fx.Step),
            new("FireBall", "FireBall",
            [
                new(0, "hit", Fx.Hit), new(1, "charge_complete", Fx.ChargeDone), new(2, "emit", Fx.Emit),
                new(3, "charge_start", Fx.ChargeStart), new(4, "charging", Fx.ChargeLoop),
            ], Fallback: Fx.Soft),
            new("MolotovCocktail", "MolotovCocktail",
            [
                new(1, "charge_complete", Fx.ChargeDone), new(2, "emit", Fx.Whoosh), new(4, "charge_start", Fx.ChargeStart),
                new(5, "charging", Fx.ChargeLoop), new(6, "noncharge_landing", Fx.Glass), new(7, "noncharge_burn", Fx.BurnLoop),
                new(8, "charged_landing", Fx.Glass), new(9, "charged_burn", Fx.BurnLoop),
            ], Fallback: Fx.Soft),
            new("ThunderDome", "ThunderDome",
            [
                new(0, "hit", Fx.Zap), new(1, "charge_start", Fx.ChargeStart), new(2, "charge_02", Fx.ChargeDone),
                new(3, "charge_complete", Fx.ChargeDone), new(4, "charging", Fx.ChargeLoop), new(5, "charge_03", Fx.ChargeDone),
            ], Fallback: Fx.Soft),
            new("Magic_Homing", "Magic_Homing", Charge(shotId: 4, shot: "shot", first: 5), Fallback: Fx.Soft),
            new("Magic_SlowTrap", "Magic_SlowTrap", [new(4, "start", Fx.Freeze), .. Charge(5)], Fallback: Fx.Soft),
            new("Magic_Explosion", "Magic_Explosion", [new(4, "start", Fx.Explosion), .. Charge(5)], Fallback: Fx.Soft),
            new("Magic_Iceturret", "Magic_Iceturret",
            [
                new(2, "shoot", Fx.Whoosh), new(3, "start", Fx.Freeze), new(5, "turara", Fx.Needle), new(6, "destroy", Fx.Glass),
            ], Fallback: Fx.Soft),
            new("Magic_Wall", "Magic_Wall",
            [
                new(4, "start", Fx.Gate), new(5, "loop", Fx.HumLoop), new(6, "end", Fx.Crumble), .. Charge(7),
            ], Fallback: Fx.Soft),
            new("LaserBeam", "LaserBeam", [new(0, "charge", Fx.ChargeStart), new(1, "emit", Fx.Zap), new(2, "hit", Fx.Hit)]),
            new("Ult_sword", "Ult_sword", [new(4, "start", Fx.Slash), .. Charge(5), new(8, "drawing", Fx.Warp)]),
            new("Ult_raymaximum", "Ult_raymaximum", [new(4, "start", Fx.Zap), .. Charge(5)]),
            new("Common_Enemy", "Common_Enemy",
            [
                new(4, "charge_comlete", Fx.ChargeDone), new(5, "charge_start", Fx.ChargeStart), new(6, "charge_loop", Fx.ChargeLoop),
                new(16, "guardian_hit_damage", Fx.Hit), new(17, "guardian_hit_damage_guard", Fx.Guard),
                new(18, "guardian_hit_damage_critical", Fx.Hurt), new(19, "magic_kamaitachi", Fx.Slash),
                new(20, "magic_shotgun", Fx.Shot), new(21, "die", Fx.Die), new(22, "warp", Fx.Warp), new(23, "magic_bound", Fx.Thud),
                new(24, "magic_bound_hit_wall", Fx.Thud), new(25, "eliminate_stop", Fx.Freeze), new(26, "eliminate_slow", Fx.Resume),
            ], Fallback: Fx.Shot),
            new("SE_Crab", "Crab", Enemy(Fx.Growl), Fallback: Fx.Soft),
            new("SE_Rogue", "Rogue",
            [
                new(0, "die", Fx.Die), new(1, "walk", Fx.Walk), new(2, "smoke", Fx.Smoke), new(3, "BoundShot", Fx.Thud),
                new(4, "SwingSword", Fx.Slash), new(5, "Shot", Fx.Shot), new(6, "LargeShot", Fx.Emit), new(7, "UltBefore", Fx.ChargeStart),
                new(8, "UltBomb", Fx.Explosion), new(9, "UltEmit", Fx.Zap), new(10, "BeforeAttack", Fx.Awake),
            ], Fallback: Fx.Soft),
            new("SE_Fly", "Fly", Enemy(Fx.HumLoop), Fallback: Fx.Soft),
            new("SE_Scorpion", "Scorpion", Enemy(Fx.Growl), Fallback: Fx.Soft),
        };

        // The magic families that share the common layout of charge cues and a shot.
        foreach (var name in new[] { "Magic_Common", "Magic_BomsShot", "Magic_BreakShot", "Magic_GrenadeShot", "Magic_LineShot", "Magic_MachinegunShot", "Magic_SpreadShot", "Magic_VolumeShot" })
        {
            // Charge(4) takes ids 4, 5 and 6, so the shot follows at 7. Magic_Homing has the shot
            // first, at 4, and its charge cues at 5 to 7, so it cannot join this loop.
            sheets.Add(new SheetRecipe(name, name, [.. Charge(4), new(7, "shot", Fx.Shot)], Fallback: Fx.Soft));
        }

        // The other enemies and bosses: the same kinds of cue as the crab; nobody names their ids in code.
        foreach (var name in new[] { "SE_Makia", "SE_Bbrothers_axe", "SE_Bbrothers_spear", "SE_Bfamily", "SE_Bimpact", "SE_Uketsukesan", "SE_Dragon", "SE_Amole", "SE_GuildMaster", "SE_Phobos", "SE_Shippumaru", "SE_Tubo", "SE_dog", "SE_Magician" })
        {
            // The null class name means no id class is generated. Three names idle with a roar and
            // the rest with a growl. Program may also copy one of these banks: a listed bank
            // without a sheet takes the content of the bank called "SE_" plus its name, if that
            // has been written.
            sheets.Add(new SheetRecipe(name, null, Enemy(name is "SE_Dragon" or "SE_Phobos" or "SE_Amole" ? Fx.Roar : Fx.Growl), Fallback: Fx.Soft));
        }

        return sheets;
    }

    /// <summary>charge_comlete, charge_start and charge_loop from <paramref name="first"/> on (the sheets' own spelling).</summary>
    private static CueRecipe[] Charge(int first) =>
    [
        new(first, "charge_comlete", Fx.ChargeDone), new(first + 1, "charge_start", Fx.ChargeStart), new(first + 2, "charge_loop", Fx.ChargeLoop),
    ];

    /// <summary>
    /// Puts one shot cue ahead of the three charge cues. shotId must lie outside first to first +
    /// 2, or two cues would share an id: with shotId 4 and first 5 the ids are 4, 5, 6 and 7.
    /// </summary>
    private static CueRecipe[] Charge(int shotId, string shot, int first) => [new(shotId, shot, Fx.Shot), .. Charge(first)];

    /// <summary>
    /// Gives the fixed layout of ids 0 to 8 that the enemy sheets built here share; only the sound
    /// of cue 3 varies. Inserting or reordering a row would renumber the cues in each of those
    /// sheets, and in the generated Crab, Fly and Scorpion classes.
    /// </summary>
    private static CueRecipe[] Enemy(Fx idle) =>
    [
        new(0, "attack", Fx.Attack), new(1, "die", Fx.Die), new(2, "hit", Fx.Hit), new(3, "idle", idle), new(4, "walk", Fx.Walk),
        new(5, "loop", Fx.HumLoop), new(6, "before_attack", Fx.ChargeStart), new(7, "awake", Fx.Awake), new(8, "common_awake", Fx.Awake),
    ];
}
