using App.Characters.Parameters;
using App.DevTools;
using App.Players.Equipments.Shields;
using App.UI.HUD;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.UI.Hud;

public sealed class HudPlayerStateComponentTests : IDisposable
{
    /// <summary>
    /// Dimming lowers only the alpha; the colour stays white, so an icon keeps its own tint.
    /// </summary>
    private static readonly Color Dimmed = new(1f, 1f, 1f, 0.2f);
    private static readonly Color Full = new(1f, 1f, 1f, 1f);

    private readonly HudScene _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_health_bar_follows_current_and_maximum_health_and_a_new_maximum_alone_redraws_it()
    {
        var bar = _game.Component<PlayerHpHUDComponent>().ParamBarContents!;
        // Set before the HUD is shown, so the bar must read 40 of 100 on activation; the later 25
        // must reach it as a change.
        _game.Host.Run(() => _game.Player.SetHealth(40f));
        _game.Show(PlayerHUDViewState.Battle);
        Assert.Equal(0.4f, bar.FillAmount, 4);

        _game.Host.Run(() => _game.Player.SetHealth(25f));
        Assert.Equal(0.25f, bar.FillAmount, 4);

        // A bigger maximum with the same health: 25 of 200.
        _game.Host.Run(() =>
        {
            var parameters = _game.Player.ParameterManager;
            // The maximum is raised through the base value and then recalculated, with no new call
            // to SetHealth. A bar listening to health alone would stay at 0.25.
            parameters.UpdateMinAndBaseParameter(parameters.MinParameter, parameters.BaseParameter.OverwriteHealth(200f));
            parameters.ReCalcMaxParameter();
        });
        Assert.Equal(0.125f, bar.FillAmount, 4);
    }

    [Fact]
    public void The_shield_bar_follows_only_the_worn_shield_and_keeps_its_fill_while_none_is_worn()
    {
        var bar = _game.Component<PlayerShieldHUDComponent>().ParamBarContents!;
        // Both shields come from the same equipment entry and start full, so the different fills
        // below can only come from the durability each is given.
        var first = _game.NewShield();
        var second = _game.NewShield();
        _game.Host.Run(() =>
        {
            _game.Player.Equipment.Wear(first);
            first.ForceUpdateDurability(first.MaxDurability / 2);
        });
        _game.Show(PlayerHUDViewState.Battle);
        // The halving is repeated before the cast, exactly as in the value given to the shield, so
        // any rounding in it is the same on both sides.
        Assert.Equal((float)(first.MaxDurability / 2) / first.MaxDurability, bar.FillAmount, 4);

        _game.Host.Run(() =>
        {
            // Changed before the shield is worn, so the bar must read the durability at the moment
            // of wearing and not wait for its next change.
            second.ForceUpdateDurability(second.MaxDurability / 4);
            _game.Player.Equipment.Wear(second);
        });
        var secondShare = (float)(second.MaxDurability / 4) / second.MaxDurability;
        Assert.Equal(secondShare, bar.FillAmount, 4);

        // The first shield is no longer worn. If the bar still listened to it, refilling it would
        // push the fill to 1.
        _game.Host.Run(() => first.ForceUpdateDurability(first.MaxDurability));
        Assert.Equal(secondShare, bar.FillAmount, 4);

        _game.Host.Run(() => _game.Player.Equipment.Wear(null));
        Assert.Equal(secondShare, bar.FillAmount, 4);
        // Taking the shield off must also end the listening: emptying it now would otherwise drop
        // the bar to 0.
        _game.Host.Run(() => second.ForceUpdateDurability(0));
        Assert.Equal(secondShare, bar.FillAmount, 4);
    }

    [Theory]
    // cartridges left -> cells lit of six, the available mark, and the icon and count dimmed
    [InlineData(0, 0, false, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(6, 6, true, false)]
    [InlineData(9, 6, true, false)]
    public void The_cartridge_counter_lights_a_cell_per_cartridge_and_dims_at_none(int remain, int lit, bool available, bool dimmed)
    {
        var counter = _game.Component<PlayerHUDMagicPointCounterComponent>();
        _game.Show(PlayerHUDViewState.Battle);
        // The scene's gauntlet is made for nine cartridges against six cells, so the row with 9
        // shows the text "9" while the lit cells stop at six.
        _game.Host.Run(() => _game.Cartridges.SetRemaining(remain));

        Assert.Equal(lit, counter.CellImages.Count(c => c!.Enabled));
        // The lit cells must be the leading ones: for 3 these are indices 0, 1 and 2. The count
        // above would also accept cells lit with gaps.
        Assert.Equal(Enumerable.Range(0, lit), counter.CellImages.Select((c, i) => (c, i)).Where(p => p.c!.Enabled).Select(p => p.i));
        Assert.Equal(available, counter.AvailableImage!.Enabled);
        Assert.Equal(remain.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.CounterText!.Content);
        Assert.Equal(dimmed ? Dimmed : Full, counter.CounterText.Color);
        Assert.Equal(dimmed ? Dimmed : Full, counter.MagicImage!.Color);
        Assert.Equal("magic/icons/FireBall", counter.MagicImage.Texture);
    }

    [Fact]
    public void A_reload_swaps_the_count_for_the_reload_mark_while_the_cells_keep_following_the_cartridges()
    {
        var counter = _game.Component<PlayerHUDMagicPointCounterComponent>();
        _game.Show(PlayerHUDViewState.Battle);
        Assert.True(counter.CounterText!.Enabled);
        Assert.False(counter.ReloadImage!.Enabled);

        _game.Host.Run(() =>
        {
            // The reload begins and the cartridges change in one go, so the cells must move to two
            // even though the count text is being hidden.
            _game.Player.Battle.Reloading.Value = true;
            _game.Cartridges.SetRemaining(2);
        });
        Assert.False(counter.CounterText.Enabled);
        Assert.True(counter.ReloadImage.Enabled);
        Assert.Equal(2, counter.CellImages.Count(c => c!.Enabled));

        _game.Host.Run(() => _game.Player.Battle.Reloading.Value = false);
        Assert.True(counter.CounterText.Enabled);
        Assert.False(counter.ReloadImage.Enabled);
    }

    [Theory]
    // ultimate point -> label, fill, full mark
    [InlineData(0f, "0%", 0f, false)]
    [InlineData(100f, "67%", 0.6667f, false)]
    [InlineData(149f, "99%", 0.9933f, false)]
    [InlineData(150f, "100%", 1f, true)]
    public void The_ultimate_gauge_shows_its_share_of_150_as_a_fill_and_a_percentage(float point, string label, float fill, bool max)
    {
        var gauge = _game.Component<PlayerHUDUltimateAbilityPointComponent>();
        // Set before the battle HUD is shown, so the gauge is tested on what it reads at
        // activation.
        _game.Host.Run(() => _game.Player.Battle.UltimatePoint.Value = point);
        _game.Show(PlayerHUDViewState.Battle);

        // The label is the share of 150 rounded to a whole percent: 100 / 150 = 0.6667 reads 67%,
        // which cutting off the decimals would make 66%, and 149 / 150 = 0.9933 reads 99%, which
        // rounding up would make 100%. The full mark waits for the whole 150.
        Assert.Equal(label, gauge.ContentsViewLabel!.Content);
        Assert.Equal(fill, gauge.ContentsViewImage!.FillAmount, 3);
        Assert.Equal(max, gauge.ContentsViewMaxImage!.Enabled);
    }

    [Theory]
    // blink charges -> the count shown, dimmed
    [InlineData(0, "0", true)]
    [InlineData(1, "1", false)]
    [InlineData(3, "3", false)]
    public void The_blink_counter_shows_the_charges_left_and_dims_at_none(int charges, string shown, bool dimmed)
    {
        var blink = _game.Component<PlayerHUDBlinkCounterComponent>();
        _game.Show(PlayerHUDViewState.Battle);
        // Changed while the counter is on show, so the row tests the reaction to a change; the row
        // with 3 sets the count the player already starts with.
        _game.Host.Run(() => _game.Player.Battle.Blinks.Value = charges);

        Assert.Equal(shown, blink.BlinkCount!.Content);
        Assert.Equal(dimmed ? Dimmed : Full, blink.BlinkCount.Color);
        Assert.Equal(dimmed ? Dimmed : Full, blink.BlinkImage!.Color);
    }

    [Fact]
    public void The_resurrection_mark_shows_while_the_drink_has_resurrections_left()
    {
        var mark = _game.Component<PlayerHUDResurrectionComponent>().ResurrectionImage!;
        // Any number above zero shows the mark; this one is read at activation, the later 0 as a
        // change.
        _game.Host.Run(() => _game.Player.Resurrections.Value = 2);
        _game.Show(PlayerHUDViewState.Battle);
        Assert.True(mark.Enabled);

        _game.Host.Run(() => _game.Player.Resurrections.Value = 0);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void Off_the_battle_HUD_the_components_follow_nothing_and_coming_back_shows_the_values_of_then()
    {
        var hp = _game.Component<PlayerHpHUDComponent>();
        var blink = _game.Component<PlayerHUDBlinkCounterComponent>();
        _game.Show(PlayerHUDViewState.Battle);
        // Explore does not include the health bar, so its object goes inactive. The first visit to
        // Battle has left a full bar and three blinks in the widgets.
        _game.Show(PlayerHUDViewState.Explore);
        Assert.False(hp.GameObject.ActiveSelf);

        _game.Host.Run(() =>
        {
            _game.Player.SetHealth(10f);
            _game.Player.Battle.Blinks.Value = 0;
        });
        // The player now has 10 health and no blinks, yet both widgets keep what they last showed,
        // which proves that leaving the battle HUD ended their listening.
        Assert.Equal(1f, hp.ParamBarContents!.FillAmount);
        Assert.Equal("3", blink.BlinkCount!.Content);

        _game.Show(PlayerHUDViewState.Battle);
        // Activation reads the values anew: 10 of 100 gives 0.1, though nothing changed after the
        // return.
        Assert.Equal(0.1f, hp.ParamBarContents.FillAmount, 4);
        Assert.Equal("0", blink.BlinkCount.Content);
    }
}
