/*
 * Opens the player parameters page on the pause layer and compares its texts and pictures with the
 * values of a hand-filled card. The constructor builds the controller once around the shared card
 * and play time, and each test changes those before or after calling Open. Open starts the
 * controller's wait for the back button without awaiting it and returns the view found on the
 * layer, together with the task that ends when the page closes. Values set before opening test the
 * first drawing, and changes made to the play time afterwards test the live update.
 */
using App.Characters.Parameters;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Players;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Pause;
using App.UI.Menus;
using App.UI.Menus.Parameters;
using App.UI.Modals;
using App.UltimateAbilities;
using Platform.Tasks;
using R3;

namespace App.Tests.UI;

public sealed class PlayerParametersMenuTests : IDisposable
{
    private readonly ModalScene _game = new();
    private readonly Card _card = new();
    private readonly ReactiveProperty<float> _playTime = new(0f);
    private readonly PlayerParametersModalController _controller;

    public PlayerParametersMenuTests()
    {
        // The texts are loaded from the layout's address inside Host.Run, since they come from the
        // engine's assets and are needed to build the view.
        var strings = _game.Host.Run(() => MenuDialogStrings.Load(_game.Host.Engine.Assets, PauseModalLayout.Address));
        _controller = new PlayerParametersModalController(_card, new Tracker(_playTime), new(PlayerParametersModalLayout.View(strings)));
        // The locale sits on the shared GameMaster, so it is set to English here to give the tests
        // a known start. The badge test changes it later.
        _game.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(LocaleType.English));
    }

    public void Dispose()
    {
        _playTime.Dispose();
        _card.Info.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// Seconds are dropped and hours wrap after 24. 59 seconds give 0:00; 90300 seconds are 25
    /// hours and 5 minutes, shown as 1:05; 3596400 seconds are 999 hours, and 999 - 41 * 24 leaves
    /// 15:00.
    /// </summary>
    [Theory]
    [InlineData(5400f, "1:30")]
    [InlineData(59f, "0:00")]
    [InlineData(90300f, "1:05")]
    [InlineData(3596400f, "15:00")]
    public void The_play_time_shows_hours_of_the_day_and_minutes_and_follows_the_clock_while_open(float seconds, string shown)
    {
        var view = Open(out _);
        // The clock starts at 0, so this fixes the text before the change and proves that the
        // later text came from the update.
        Assert.Equal("0:00", view.PlayTimeText!.Content);

        _game.Host.Run(() => _playTime.Value = seconds);

        Assert.Equal(shown, view.PlayTimeText.Content);
    }

    /// <summary>
    /// The rows sit on both sides of the first comma, 999 and 1,000, and the last one needs two
    /// commas.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    public void The_odo_stone_counts_are_written_in_groups_of_three(int count, string shown)
    {
        // The three counts are separate properties on the card, so each is set on its own before
        // the page reads them.
        _card.Info.Odo.Value = count;
        _card.Info.Low.Value = count;
        _card.Info.High.Value = count;

        var view = Open(out _);

        Assert.Equal("Noriva", view.NameText!.Content);
        Assert.Equal(new string?[] { shown, shown, shown }, new[] { view.OdoCountText!.Content, view.GauntletOdoCountText!.Content, view.ShieldOdoCountText!.Content });
    }

    /// <summary>
    /// The badge changes between chapters 6 and 7 and between 22 and 23. Indexes outside the usual
    /// range do not fail: -1 takes the lowest badge and 25 the highest. French gets the English
    /// picture, as does any locale in these rows that is not Japanese.
    /// </summary>
    [Theory]
    [InlineData(6, LocaleType.Japanese, "rookie_ja")]
    [InlineData(7, LocaleType.Japanese, "expert_ja")]
    [InlineData(22, LocaleType.English, "expert_en")]
    [InlineData(23, LocaleType.English, "meister_en")]
    [InlineData(-1, LocaleType.French, "rookie_en")]
    [InlineData(25, LocaleType.Japanese, "meister_ja")]
    public void The_class_badge_follows_the_chapter_with_the_japanese_badges_only_in_japanese(int chapter, LocaleType locale, string badge)
    {
        // Chapter and locale must be in place before Open, because the test reads the badge chosen
        // at opening and changes nothing afterwards.
        _game.Host.Run(() =>
        {
            GameMaster.Instance.CurrentChapterIndex = chapter;
            GameMaster.Instance.ChangeLocaleTo(locale);
        });

        var view = Open(out _);

        Assert.Equal(PlayerParametersModalLayout.BadgeFolder + badge, view.ClassImage!.Texture);
    }

    /// <summary>
    /// In no row are both texts filled. The text that does not belong to the drink must be empty,
    /// or words from the layout or another drink would remain visible.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string> Drinks => new()
    {
        // drink, has drink -> section shown, resurrection text shown, parameter text, resurrection text
        { "none", false, false, "", "" },
        { "parameter", true, false, "Health +50", "" },
        { "resurrection", true, true, "", "One resurrection" },
    };

    [Theory]
    [MemberData(nameof(Drinks))]
    public void The_drink_section_shows_the_effect_of_the_drink_in_effect_in_its_own_text(string drink, bool section, bool resurrectionShown, string parameterText, string resurrectionText)
    {
        // The fake card does not derive HasDrink from the data, so the two have to be set to
        // match.
        _card.HasDrink = drink != "none";
        // The page tells the two effects apart by the type of the master data, so each case builds
        // a different class and puts its text in the effect table.
        _card.ApplyingBuffVevevadData = drink switch
        {
            "parameter" => new ParameterEffectVevevadMasterData(401, null, default) { EffectInfoTable = Short("Health +50").ToLarge() },
            "resurrection" => new ResurrectionVevevadMasterData(404, null, 1) { EffectInfoTable = Short("One resurrection").ToLarge() },
            _ => null,
        };

        var view = Open(out _);

        Assert.Equal(section, view.VevevadBuffUIContainer!.ActiveSelf);
        Assert.Equal(resurrectionShown, view.ResurrectionBuffTextObject!.ActiveSelf);
        Assert.Equal(parameterText, view.NormalVevevadBuffText!.Content);
        Assert.Equal(resurrectionText, view.ResurrectionVevevadBuffText!.Content);
    }

    /// <summary>
    /// The rows with two, one and no skill magics cover a full list, a partly filled one and an
    /// empty one, where the page must not read past the end.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    [InlineData(false, 0)]
    public void Equipment_and_magics_show_their_pictures_and_a_missing_one_leaves_its_slot_empty(bool equipped, int skills)
    {
        if (equipped)
        {
            // Icon and illustration get different paths, so a picture placed in the wrong image is
            // noticed.
            _card.Gauntlet = new GauntletMasterData(1, default, EquipmentCategory.Gauntlet, null, "icons/gauntlet", default, null, GauntletType.Default, "art/gauntlet");
            _card.Shield = new ShieldMasterData(10, default, EquipmentCategory.Shield, null, "icons/shield", default, null, ShieldType.Standard, null, default, default, null, null, "art/shield");
        }

        _card.Magics.Primary = Magic("icons/fire");
        // Take shortens the list itself instead of padding it with null, so the page has to cope
        // with fewer entries than it has slots.
        _card.Magics.Skills = [.. new[] { Magic("icons/skill1"), Magic("icons/skill2") }.Take(skills)];

        var view = Open(out _);

        Assert.Equal(equipped ? new string?[] { "icons/gauntlet", "art/gauntlet", "icons/shield", "art/shield" } : [null, null, null, null],
            new[] { view.GauntletIconImage!.Texture, view.GauntletIllustImage!.Texture, view.ShieldIconImage!.Texture, view.ShieldIllustImage!.Texture });
        // Index 0 is the primary magic and is expected in all rows; 1 and 2 are the skills. With
        // one skill the expected pictures are fire, skill1 and null.
        Assert.Equal(new[] { "icons/fire", "icons/skill1", "icons/skill2" }.Select((icon, i) => i <= skills ? icon : null).ToArray(),
            new[] { view.PrimaryMagicIcon!.Texture, view.SkillMagicIcon1!.Texture, view.SkillMagicIcon2!.Texture });
    }

    [Fact]
    public void The_ultimate_icon_hides_while_ultimates_are_restricted_and_shows_again_at_the_next_opening()
    {
        _card.UltimateAbility = new UltimateAbilityMasterData(default, default, "icons/laser", null);
        _card.IsRestrictUltimateAbility = true;
        var view = Open(out var run);
        Assert.False(view.UltimateIcon!.GameObject.ActiveSelf);
        _game.Press(view, "BackButton");
        // The first run has to finish before the page opens again, as Open expects to find exactly
        // one view on the layer.
        _game.Host.Await(run);

        _card.IsRestrictUltimateAbility = false;
        // The restriction is lifted while the page is closed, so the new opening must read it
        // afresh and not keep the icon hidden.
        view = Open(out _);

        Assert.True(view.UltimateIcon!.GameObject.ActiveSelf);
        Assert.Equal("icons/laser", view.UltimateIcon.Texture);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_or_the_end_of_the_pause_closes_the_card_quietly(bool back)
    {
        using var pause = new CancellationTokenSource();
        var view = Open(out var run, pause.Token);

        if (back)
        {
            _game.Press(view, "BackButton");
        }
        else
        {
            // Cancelling the token stands for the end of the pause, with nobody pressing a button.
            _game.Host.Run(pause.Cancel);
        }

        _game.Host.Await(run);
        // Quietly means that a cancelled token also leads to a task that completed normally,
        // neither cancelled nor faulted.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.False(_game.Modal.PauseViewController.IsSessionOpen);

        // The play time is no longer followed once the copy is gone.
        _game.Host.Step();
        // 600 seconds would be written as 0:10. If that text appeared, the closed view would still
        // be subscribed to the clock.
        _game.Host.Run(() => _playTime.Value = 600f);
        Assert.NotEqual("0:10", view.PlayTimeText!.Content);
    }

    /// <summary>
    /// The task is handed out unawaited because it ends only when the page closes. One step lets
    /// the view appear on the layer, and Single then fails if there is none or if an earlier one is
    /// still there.
    /// </summary>
    private PlayerParametersModalView Open(out Task run, CancellationToken ct = default)
    {
        var layer = _game.Modal.PauseViewController;
        run = _game.Host.Run(() => _controller.WaitOnClickBackButton(layer, ct, null).AsTask());
        _game.Host.Step();
        return layer.UICanvas!.GetComponentsInChildren<PlayerParametersModalView>().Single();
    }

    /// <summary>
    /// The same text goes into all eight entries, so the drink tests give the same result in any
    /// language.
    /// </summary>
    private static LocalizeStringTable Short(string text) => new(text, text, text, text, text, text, text, text);

    /// <summary>
    /// The magics made here differ only in their icon path, which is what the page is checked for.
    /// The other values just satisfy the record.
    /// </summary>
    private static MagicMasterData Magic(string icon)
        => new FireChargeMagicMasterData(new MagicMasterDataRecord(1, "FireCharge", default, default, MagicType.Skill, new SkillMagicProperty(2, 4f), default, default, false, false, CueSheet.None, icon, null), []);

    private sealed class Card : IPlayerParametersCard
    {
        public Info Info { get; } = new();

        public Magics Magics { get; } = new();

        /// <summary>
        /// Implemented explicitly so that the tests can use the concrete Info and set its counts,
        /// while the controller sees only the interface.
        /// </summary>
        IPlayerInfoManager IPlayerParametersCard.InfoManager => Info;

        public bool HasDrink { get; set; }

        public BaseVevevadMasterData? ApplyingBuffVevevadData { get; set; }

        public GauntletMasterData? Gauntlet { get; set; }

        public ShieldMasterData? Shield { get; set; }

        IPlayerMagicEquipManager IPlayerParametersCard.MagicEquipManager => Magics;

        public bool IsRestrictUltimateAbility { get; set; }

        public UltimateAbilityMasterData? UltimateAbility { get; set; }
    }

    /// <summary>
    /// Keeps the counts writable for the tests and offers them as read-only properties through the
    /// interface. The test class disposes it, as it owns the card.
    /// </summary>
    private sealed class Info : IPlayerInfoManager, IDisposable
    {
        public ReactiveProperty<int> Odo { get; } = new(0);

        public ReactiveProperty<int> Low { get; } = new(0);

        public ReactiveProperty<int> High { get; } = new(0);

        public string PlayerName => "Noriva";

        ReadOnlyReactiveProperty<int> IPlayerInfoManager.OdoStoneCount => Odo;

        ReadOnlyReactiveProperty<int> IPlayerInfoManager.LowEnhancementOdoStoneCount => Low;

        ReadOnlyReactiveProperty<int> IPlayerInfoManager.HighEnhancementOdoStoneCount => High;

        public void Dispose()
        {
            Odo.Dispose();
            Low.Dispose();
            High.Dispose();
        }
    }

    private sealed class Magics : IPlayerMagicEquipManager
    {
        public MagicMasterData? Primary { get; set; }

        /// <summary>
        /// Empty at the start, so a test that sets no magics opens the page with all skill slots
        /// blank.
        /// </summary>
        public IReadOnlyList<MagicMasterData?> Skills { get; set; } = [];

        MagicMasterData? IPlayerMagicEquipManager.EquippedPrimaryMagic => Primary;

        IReadOnlyList<MagicMasterData?> IPlayerMagicEquipManager.EquippedSkillMagics => Skills;

        public PlayerEquipmentMagicInfo BuildEquipmentMagicInfo() => throw new NotSupportedException();
    }

    /// <summary>
    /// Passes on the test's own play time without copying it, so a value set there reaches the open
    /// page. The test class keeps ownership and disposes it.
    /// </summary>
    private sealed class Tracker(ReadOnlyReactiveProperty<float> playTime) : IGamePlayTimeTracker
    {
        public ReadOnlyReactiveProperty<float> CurrentPlayTime => playTime;
    }
}
