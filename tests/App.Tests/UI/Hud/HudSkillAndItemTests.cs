using App.DevTools;
using App.Localizations;
using App.Magics;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.UI.HUD;
using Platform.Rendering;

namespace App.Tests.UI.Hud;

public sealed class HudSkillAndItemTests : IDisposable
{
    /// <summary>
    /// The same white at a fifth of the alpha marks a slot as not selected or out of charges.
    /// </summary>
    private static readonly Color Dimmed = new(1f, 1f, 1f, 0.2f);
    private static readonly Color Full = new(1f, 1f, 1f, 1f);

    private readonly HudScene _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_selected_skill_with_charges_is_lit_with_a_full_progress_and_the_other_is_dimmed_without_one()
    {
        var (first, second) = SkillSlots();
        _game.Host.Run(() =>
        {
            // Added first, so Homing fills the first slot and Thunder Dome the second; the texture
            // check below depends on this order.
            _game.Player.Battle.AddSkill(_game.Magics.GetItemById(HudScene.HomingId)!);
            _game.Player.Battle.AddSkill(_game.Magics.GetItemById(HudScene.ThunderDomeId)!);
        });
        _game.Show(PlayerHUDViewState.Battle);

        Assert.Equal(Full, first.SkillIcon!.Color);
        Assert.Equal(Full, first.RemainCountText!.Color);
        Assert.True(first.ProgressImage!.Enabled);
        Assert.Equal(1f, first.ProgressImage.FillAmount);
        Assert.Equal("magic/icons/Homing", first.SkillIcon.Texture);
        Assert.Equal(Dimmed, second.SkillIcon!.Color);
        Assert.False(second.ProgressImage!.Enabled);
        // The count is shown for the unselected slot too; only its colour and progress tell it
        // apart.
        Assert.Equal("2", second.RemainCountText!.Content);
    }

    [Theory]
    // seconds waited after the last charge went (the skill's recovery takes 6 s) -> the progress fill
    [InlineData(2.0, 1f / 3f)]
    [InlineData(5.0, 5f / 6f)]
    public void Without_a_charge_the_selected_slot_fills_as_the_next_charge_recovers_and_is_dimmed(double waited, float fill)
    {
        var (first, _) = SkillSlots();
        // The magazine is the live store of this skill's charges, which the slot watches.
        var magazine = _game.Host.Run(() => _game.Player.Battle.AddSkill(_game.Magics.GetItemById(HudScene.HomingId)!));
        _game.Show(PlayerHUDViewState.Battle);
        // Uses up all charges at once, so the recovery runs from empty. The single frame stepped
        // next adds a little to the wait.
        _game.Host.Run(() => magazine.ConsumeBullet(magazine.SkillMagicProperty.MaxBulletCount));
        _game.Host.Step();
        _game.Host.StepSeconds(waited);

        // The fill is the time waited over the 6 seconds of recovery: 2 / 6 = 0.33 and 5 / 6 =
        // 0.83. Comparing to one decimal absorbs the extra frame. The slot stays dimmed although
        // it is selected, because it has no charge.
        Assert.Equal(fill, first.ProgressImage!.FillAmount, 1);
        Assert.Equal(Dimmed, first.SkillIcon!.Color);
        Assert.Equal("0", first.RemainCountText!.Content);
    }

    [Fact]
    public void A_slot_past_the_equipped_skills_shows_what_its_template_shows_an_empty_box_and_follows_nothing()
    {
        var (first, second) = SkillSlots();
        _game.Host.Run(() => _game.Player.Battle.AddSkill(_game.Magics.GetItemById(HudScene.HomingId)!));
        // Read before the HUD is shown, so it holds the template's own icon to compare with later.
        var icon = second.SkillIcon!.Texture;
        _game.Show(PlayerHUDViewState.Battle);
        // Selects the empty second slot on purpose: with no skill in it, it must not report itself
        // as selected.
        _game.Host.Run(() => _game.Player.Battle.SelectingSkill.Value = 1);

        Assert.Equal(icon, second.SkillIcon.Texture);
        Assert.False(second.IsSelectingTargetSkill);

        // No plain white square where no skill is: the empty slot draws neither icon nor progress.
        Assert.False(second.SkillIcon.Enabled);
        Assert.False(second.ProgressImage!.Enabled);
        Assert.True(first.SkillIcon!.Enabled);
    }

    [Theory]
    // selected skill slot -> left mark, right mark
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void The_selection_marks_stand_under_the_selected_skill(int selected, bool left, bool right)
    {
        var selection = _game.Component<PlayerHUDSkillSelectionComponent>();
        _game.Show(PlayerHUDViewState.Battle);
        // Only two marks exist, so index 2 lights neither instead of wrapping to the first.
        _game.Host.Run(() => _game.Player.Battle.SelectingSkill.Value = selected);

        Assert.Equal(left, selection.ShiftLeftImage!.Enabled);
        Assert.Equal(right, selection.ShiftRightImage!.Enabled);
    }

    [Theory]
    // item lines, selected index -> the current slot's icon (none: its nothing mark) and count, the next slot's icon;
    // no line hides the slots altogether
    [InlineData(3, 2, "item0-2", "1", "item0-0")]
    [InlineData(3, 0, "item0-0", "1", "item0-1")]
    [InlineData(1, 0, "item0-0", "1", "item0-0")]
    [InlineData(0, 0, null, "", null)]
    [InlineData(3, 3, null, "", "item0-1")]
    [InlineData(3, -1, null, "", "item0-0")]
    [InlineData(2, 7, null, "", "item0-0")]
    public void The_item_slots_show_the_selected_line_and_the_one_after_it_wrapping_to_the_first(int lines, int selected, string? current, string count, string? next)
    {
        var items = _game.Component<PlayerHUDItemComponent>();
        _game.Show(PlayerHUDViewState.Battle);
        _game.Host.Run(() => _game.Player.Items.SetItems(selected, Lines(lines)));

        Assert.Equal(current is not null, items.CurrentItemIconImage!.Enabled);
        Assert.Equal(current is null, items.CurrentItemNothingImage!.Enabled);
        Assert.Equal(current, items.CurrentItemIconImage.Texture);
        Assert.Equal(count, items.CurrentItemCountTextMesh!.Content);
        Assert.Equal(next is not null, items.NextItemIconImage!.Enabled);
        Assert.Equal(next is null, items.NextItemNothingImage!.Enabled);
        Assert.Equal(next, items.NextItemIconImage.Texture);
        // With no lines the container is switched off as a whole, while the icons inside still get
        // their empty state.
        Assert.Equal(lines > 0, items.Slots!.ActiveSelf);
    }

    [Fact]
    public void The_named_item_slots_show_count_of_most_with_the_name_and_keep_the_next_slot_without_a_selection()
    {
        var (view, host) = ItemView();
        var potion = HudCheckItem.Create(1, "potion", 5, new LocalizeStringTable("回復薬", "Healing potion", null, null, null, null, null, null));
        // The injector has no names at all, so only its count and icon are checked.
        var injector = HudCheckItem.Create(2, "injector", 3, default);
        _game.Host.Run(() =>
        {
            App.Systems.GameMaster.Instance.ChangeLocaleTo(LocaleType.English);
            _game.Player.Items.SetItems(0, new ConsumableItemInventoryColumn(potion, 3), new ConsumableItemInventoryColumn(injector, 1));
            // Called by hand because no HUD controller lists this view. Language and items are set
            // first, so the activation has them to read.
            view.OnActivate();
        });

        Assert.Equal("3/5", view.CurrentItemCountTextMesh!.Content);
        Assert.Equal("Healing potion", view.CurrentItemNameTextMesh!.Content);
        Assert.Equal("1/3", view.NextItemCountTextMesh!.Content);
        Assert.Equal("injector", view.NextItemIconRenderer!.Texture);

        _game.Host.Run(() => _game.Player.Items.SetItems(9, new ConsumableItemInventoryColumn(potion, 3), new ConsumableItemInventoryColumn(injector, 1)));
        Assert.Equal(string.Empty, view.CurrentItemCountTextMesh.Content);
        Assert.False(view.CurrentItemIconRenderer!.Enabled);
        Assert.Equal("1/3", view.NextItemCountTextMesh.Content);
        // Keeps the root object reachable until the asserts are done.
        GC.KeepAlive(host);
    }

    private (PlayerHUDSkillCoolTimeComponent First, PlayerHUDSkillCoolTimeComponent Second) SkillSlots()
    {
        // Sorted by emitter index, so First and Second follow the skill order whatever order the
        // search returns.
        var slots = _game.Components<PlayerHUDSkillCoolTimeComponent>().OrderBy(s => s.TargetEmitterIndex).ToArray();
        return (slots[0], slots[1]);
    }

    private static IPlayerItemInventoryColumn[] Lines(int count)
        => [.. Enumerable.Range(0, count).Select(i => new ConsumableItemInventoryColumn(HudCheckItem.Create(i, "item0-" + i, 5, default), 1))];

    // The named version is no part of the HUD template: it is made here, with texts and icons of its own.
    private (PlayerHUDItemViewComponent View, Platform.Engine.GameObject Root) ItemView() => _game.Host.Run(() =>
    {
        var root = new Platform.Engine.GameObject("ItemView");
        var view = root.AddComponent<PlayerHUDItemViewComponent>();
        view.CurrentItemIconRenderer = new Platform.Engine.GameObject("Current", root.Transform).AddComponent<Platform.UI.Image>();
        view.NextItemIconRenderer = new Platform.Engine.GameObject("Next", root.Transform).AddComponent<Platform.UI.Image>();
        view.CurrentItemCountTextMesh = new Platform.Engine.GameObject("Count", root.Transform).AddComponent<Platform.UI.Text>();
        view.CurrentItemNameTextMesh = new Platform.Engine.GameObject("Name", root.Transform).AddComponent<Platform.UI.Text>();
        view.NextItemCountTextMesh = new Platform.Engine.GameObject("NextCount", root.Transform).AddComponent<Platform.UI.Text>();
        // The widgets are assigned before the player is handed over. The view comes back not yet
        // activated.
        view.ProvidePlayerCore(_game.Player);
        return (view, root);
    });
}
