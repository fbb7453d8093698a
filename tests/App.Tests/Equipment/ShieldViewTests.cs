/*
 * Checks what a worn shield shows, sounds and collides with: the body that passes hits on, the
 * parry sounds, the large shield's two volumes, and the display's images, gauges and texts. Equip
 * puts a shield from the rig's master data on the equipment manager, and Shield, View and Display
 * read it back from there, so they work only after Equip. The display tests call ShieldViewManager
 * directly with no presenter between, and the sound tests install a counting backend before they
 * equip.
 */
using App.Enchants;
using App.Items.ConsumableItems.MasterData;
using App.Items.ImportantItems.MasterData;
using App.Items.MasterData;
using App.Magics;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Systems.Audio;
using App.Tests.Audio;
using Platform.Engine;
using Platform.UI;

namespace App.Tests.Equipment;

/// <summary>The shield's body, its large body's two volumes, and its display, built from the authored prefabs.</summary>
public sealed class ShieldViewTests : IDisposable
{
    private readonly EquipmentRig _rig = new();
    private readonly PlayerCurrentEquipmentManager _current;

    public ShieldViewTests() => _current = _rig.CurrentManager();

    public void Dispose()
    {
        _current.Dispose();
        _rig.Dispose();
    }

    private IShield Shield => _current.Shield!;

    private ShieldViewManager View => Shield.ViewManager!;

    private ShieldDisplayView Display => View.DisplayView!;

    [Fact]
    public void A_hit_on_a_body_before_it_has_a_shield_is_an_error_and_after_it_is_the_shield_s_answer()
    {
        // Added to an empty object by hand, so no shield is attached; the hit must then get the
        // Error status instead of an exception.
        var loose = new GameObject("body").AddComponent<ShieldBodyView>();
        Assert.Equal(MagicGuardResultStatus.Error, loose.TryAttack(_rig.Hit(5), _rig.Magic()).Status);

        Equip(10);
        var body = View.BodyView!;
        Assert.Equal(MagicGuardResultStatus.Success, body.TryAttack(_rig.Hit(5), _rig.Magic()).Status);
        Assert.Equal(Shield.MaxDurability - 5, Shield.CurrentDurability);
        Assert.Same(_rig.Owner, ((IMagicGuardable)body).OwnerAttacker);
        Assert.Equal(18, body.GameObject.Layer);
    }

    [Fact]
    public void A_parry_window_sounds_once_success_at_the_parry_and_failure_at_a_close_without_one()
    {
        var backend = new CountingAudioBackend();
        _rig.Host.Engine.Audio.SetBackend(backend);
        CueSheetLoader.For(_rig.Host.Engine).LoadCueSheetBy(CueSheet.Battle);
        Equip(10);

        // The first window holds a parry, so it sounds the success and closing it adds nothing.
        // The second closes unused and sounds the failure.
        Shield.UpdateParryStatus(true);
        Shield.TryAttack(_rig.Hit(5), _rig.Magic());
        Shield.UpdateParryStatus(false);
        _rig.Host.Step(2);
        Shield.UpdateParryStatus(true);
        Shield.UpdateParryStatus(false);
        _rig.Host.Step(2);

        Assert.Equal(["08_parry_success.wav", "07_parry_fail.wav"], backend.Started);
        // A vest of another type yields an empty list and fails the check, so this also proves
        // that the recorder is in place. One entry for two windows means the vest reacts to the
        // parry, not to opening or closing.
        Assert.Equal(["block"], _rig.Host.Engine.HapticVest is Platform.Services.HapticVestRecorder vest ? vest.Played.Select(p => p.PatternName) : []);
    }

    [Fact]
    public void While_the_overheat_look_plays_a_parry_window_sets_nothing_and_sounds_nothing()
    {
        var backend = new CountingAudioBackend();
        _rig.Host.Engine.Audio.SetBackend(backend);
        CueSheetLoader.For(_rig.Host.Engine).LoadCueSheetBy(CueSheet.Battle);
        Equip(10);
        Shield.TryAttack(_rig.Hit(500), _rig.Magic());
        // Cleared after the overheating hit, so sounds of the hit itself do not count against the
        // window.
        backend.Started.Clear();

        Shield.UpdateParryStatus(true);
        Shield.UpdateParryStatus(false);
        _rig.Host.Step(2);

        Assert.True(View.BodyView!.IsPlayingOverheat);
        Assert.Empty(backend.Started);
    }

    [Fact]
    public void A_large_shield_grips_onto_its_large_volume_in_battle_only_and_both_volumes_answer_for_the_body()
    {
        Equip(12);
        var body = (LargeShieldBodyView)View.BodyView!;

        Shield.UpdateGrippingStatus(true);
        Assert.Equal((true, false), Volumes(body));

        body.UpdateIsBattleModeStatus(true);
        // The grip is already on when battle mode begins, so it is released and taken again: the
        // swap is expected from a grip made in battle mode.
        Shield.UpdateGrippingStatus(false);
        Shield.UpdateGrippingStatus(true);
        Assert.Equal((false, true), Volumes(body));
        Shield.UpdateGrippingStatus(false);
        Assert.Equal((true, false), Volumes(body));

        // The large volume is inactive by now, yet a direct call still reaches the shield. The hit
        // of 10 costs 8 here, whereas shield 10 pays a hit of 5 in full, so the scale depends on
        // the worn shield.
        Assert.Equal(MagicGuardResultStatus.Success, body.LargeCollider!.TryAttack(_rig.Hit(10), _rig.Magic()).Status);
        Assert.Equal(Shield.MaxDurability - 8, Shield.CurrentDurability);
    }

    /// <summary>
    /// Row two starts at C, goes on to D and wraps to A, leaving out B, which is not consumable.
    /// Row three shows B all the same because it is the selected line. An index of -1, or 4 with
    /// four lines, selects nothing: no icon and a count of 0.
    /// </summary>
    public static TheoryData<int, bool[], string[], string> Carousels => new()
    {
        // Selected index; which lines are consumable (A, B, C, D); the icons shown; the count.
        { 0, [true, false, true, true], ["A", "C", "D"], "1" },
        { 2, [true, false, true, true], ["C", "D", "A"], "3" },
        { 1, [false, false, true, false], ["B", "C"], "2" },
        { -1, [true, true, true, true], [], "0" },
        { 4, [true, true, true, true], [], "0" },
    };

    [Theory]
    [MemberData(nameof(Carousels))]
    public void The_carousel_shows_the_selected_line_then_the_consumables_after_it_wrapping_round(int index, bool[] consumable, string[] shown, string count)
    {
        Equip(10);
        var columns = new List<IPlayerItemInventoryColumn>();
        for (var i = 0; i < consumable.Length; i++)
        {
            // Line i gets the letter at i and a count of i + 1, so the expected count also tells
            // which line it was read from.
            var icon = ((char)('A' + i)).ToString();
            columns.Add(consumable[i] ? new ConsumableItemInventoryColumn(Item(i + 1, icon), i + 1) : new ImportantItemInventoryColumn(KeyItem(i + 1, icon), i + 1));
        }

        View.UpdateItemSelect(columns, index);

        Assert.Equal(shown, Display.ItemImages.Where(i => i!.Enabled).Select(i => i!.Texture));
        Assert.Equal(count, Display.ItemCountText!.Content);
    }

    /// <summary>
    /// Wrapping stops before it reaches the selected line again, so the other two images stay off
    /// instead of repeating A.
    /// </summary>
    [Fact]
    public void With_a_single_line_only_it_shows()
    {
        Equip(10);
        View.UpdateItemSelect([new ConsumableItemInventoryColumn(Item(1, "A"), 4)], 0);

        Assert.Equal([true, false, false], Display.ItemImages.Select(i => i!.Enabled));
    }

    /// <summary>
    /// 5939 is 98 * 60 + 59, the last value below the limit, and 5940 is 99 * 60. Anything above
    /// stays at 99:00, and a negative time reads as 00:00.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(5939, "98:59")]
    [InlineData(5940, "99:00")]
    [InlineData(6000, "99:00")]
    [InlineData(-5, "00:00")]
    public void The_timer_reads_minutes_and_seconds_up_to_99_00(int seconds, string text)
    {
        Equip(10);
        View.UpdateTimerText(seconds);

        Assert.Equal(text, Display.TimerText!.Content);
    }

    [Fact]
    public void Every_time_the_timer_can_show_reads_as_each_language_writes_minutes_and_seconds()
    {
        foreach (var locale in Enum.GetValues<App.Localizations.LocaleType>())
        {
            var format = App.Localizations.LocaleNumbers.For(locale);
            for (var second = 0; second <= ShieldDisplayView.TimerLimitSecond; second++)
            {
                Assert.Equal(string.Format(format, "{0:00}:{1:00}", second / 60, second % 60), ShieldDisplayView.FormatTimer(second));
            }
        }

        // The same string object must come back for 61 s, so redrawing an unchanged time creates
        // no new string.
        Assert.Same(ShieldDisplayView.FormatTimer(61), ShieldDisplayView.FormatTimer(61));
    }

    /// <summary>
    /// With 2 charges left the fill is 1 whatever the progress says; at 0 charges it takes the 0.3.
    /// Index 1 is the secondary skill, whose count is shown in SkillMagic2BulletCount.
    /// </summary>
    [Theory]
    [InlineData(2, 0.3f, 1f)]
    [InlineData(0, 0.3f, 0.3f)]
    public void A_skill_magic_s_background_fills_with_its_recharge_only_while_it_is_out_of_charges(int count, float progress, float fill)
    {
        Equip(10);
        View.UpdateMagicPoint(1, count, progress);

        Assert.Equal(fill, Display.SecondaryIndexSkillMagicImageBg!.FillAmount);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), Display.SkillMagic2BulletCount!.Content);
    }

    [Fact]
    public void The_status_effects_show_in_order_and_more_than_the_images_are_refused_leaving_them_as_they_were()
    {
        Equip(10);
        var enchants = Display.EnchantComponent!;
        View.UpdateInjectorImage([EnchantType.Poison, EnchantType.Slow]);
        Assert.Equal(["graphics/icons/enchants/Poison", "graphics/icons/enchants/Slow"], enchants.Images.Where(i => i!.Enabled).Select(i => i!.Texture));

        // Five effects are more than the display has images. The call returns without an exception
        // and shows no part of the new list, so two images stay on.
        View.UpdateInjectorImage([EnchantType.Flinch, EnchantType.Slow, EnchantType.Poison, EnchantType.CounterAttack, EnchantType.InjectorGuard]);

        Assert.Equal(2, enchants.Images.Count(i => i!.Enabled));
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => enchants.Sprites!.GetSpriteBy((EnchantType)10)).ParamName);
    }

    [Fact]
    public void Shown_and_hidden_the_display_fades_its_root_and_the_selected_skill_takes_the_active_colour()
    {
        Equip(10);
        View.DeActivate();
        Assert.Equal(0f, Display.RootCanvasGroup!.Alpha);
        View.Activate();
        Assert.Equal(1f, Display.RootCanvasGroup.Alpha);

        View.UpdateMagicSelectingIndex(1);
        Assert.Equal((Display.InactiveSkillMagicBgColor, Display.ActiveSkillMagicBgColor), (Display.PrimaryIndexSkillMagicImageBg!.Color, Display.SecondaryIndexSkillMagicImageBg!.Color));
        // Nothing to show is passed as a count of 0 for the resurrection and as null for the
        // drink; either one turns its image off.
        View.UpdateResurrectionCount(0);
        Assert.False(Display.ResurrectionImage!.Enabled);
        View.UpdateTapidoImage(null);
        Assert.False(Display.VevevadBuffImage!.Enabled);
    }

    private static (bool Small, bool Large) Volumes(LargeShieldBodyView body) => (body.SmallCollider!.GameObject.ActiveSelf, body.LargeCollider!.GameObject.ActiveSelf);

    private void Equip(int id) => _current.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(id));

    private static ConsumableItemMasterData Item(int id, string icon) => new(id, default, icon, default, itemTemplate: null);

    private static ImportantItemMasterData KeyItem(int id, string icon) => new(id, default, icon, default, itemTemplate: null);
}
