/*
 * Drives the boss health bars of a headless HUD by publishing battle messages on the scene's own
 * broker and reading the bars back after stepped time. The constructor puts the HUD in its battle
 * state, so each test starts from there and opens its battle with Start. Bars are addressed by
 * zero-based index in the order the bosses were passed, while the list at index n - 1 of Lists
 * serves a battle of n bosses. Waits of a second or more let the fades and moves end before exact
 * fills are compared; shorter ones catch them halfway.
 */
using App.Enemies.HealthBars;
using App.UI.HUD;

namespace App.Tests.UI.Hud;

public sealed class HudBossBarTests : IDisposable
{
    private readonly HudScene _game = new();
    private readonly PlayerHUDBossHpViewComponent _bosses;

    public HudBossBarTests()
    {
        // The lookup covers inactive objects, so it works before the battle HUD is shown.
        _bosses = _game.Component<PlayerHUDBossHpViewComponent>();
        _game.Show(PlayerHUDViewState.Battle);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    // bosses in the start message -> the layout shown (0 none)
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    public void A_battle_shows_the_layout_for_its_number_of_bosses_with_their_names_and_hides_the_others(int bosses, int layout)
    {
        var names = Enumerable.Range(0, bosses).Select(i => "Boss " + i).ToArray();
        Start([.. names.Select(n => (0.5f, n))]);

        var lists = Lists();
        for (var i = 0; i < lists.Length; i++)
        {
            // The layout number is one-based with 0 for none. Two bosses match only at i = 1,
            // while layout 0 matches no index, so for no boss or four bosses all three lists must
            // be hidden.
            Assert.Equal(i + 1 == layout, lists[i].GameObject.ActiveSelf);
        }

        if (layout > 0)
        {
            Assert.Equal(names, lists[layout - 1].Views.Take(bosses).Select(v => v!.BossNameText!.Content));
            Assert.All(lists[layout - 1].Views.Take(bosses), v => Assert.True(v!.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void A_bar_grows_from_empty_to_its_fill_while_it_fades_in_and_shows_its_trail_once_the_fade_ends()
    {
        // Two bosses use the second list, hence index 1 below.
        Start((0.8f, "Left"), (0.6f, "Right"));
        var bars = Lists()[1].Views;
        // No time is stepped after the start message, so these are the values the bar begins with:
        // an empty fill and no trail.
        Assert.Equal(0f, bars[0]!.CurrentHpValue, 2);
        Assert.False(bars[0]!.BackHpImage!.Enabled);

        _game.Host.StepSeconds(0.2);
        // The ranges only demand that both moves are under way, without fixing their curve. A bar
        // that jumped straight to 0.8 would miss the upper bound of 0.75.
        Assert.InRange(bars[0]!.CurrentHpValue, 0.05f, 0.75f);
        Assert.InRange(bars[0]!.CanvasGroup!.Alpha, 0.05f, 0.95f);

        // Brings the total to 1.2 seconds, by which the growth and the fade must both be over.
        _game.Host.StepSeconds(1.0);
        Assert.Equal(0.8f, bars[0]!.CurrentHpValue, 3);
        Assert.Equal(0.6f, bars[1]!.CurrentHpValue, 3);
        Assert.Equal(0.8f, bars[0]!.BackHpValue, 3);
        Assert.Equal(1f, bars[0]!.CanvasGroup!.Alpha);
        Assert.True(bars[0]!.BackHpImage!.Enabled);
    }

    [Fact]
    public void A_second_update_takes_over_from_where_the_first_left_the_bar_and_runs_on_while_time_stands_still()
    {
        Start((1f, "Warden"));
        _game.Host.StepSeconds(1.2);
        var bar = Lists()[0].Views[0]!;

        // Set once the opening fade is done. A bar driven by scaled time would now stay at 1 and
        // miss the range below.
        _game.Host.Run(() => _game.Host.Engine.Time.TimeScale = 0f);
        _game.Publish(new UpdateBossEnemyHpBarRequest(0, 0.8f));
        _game.Host.StepSeconds(0.2);
        // Taken in the middle of the move from 1 to 0.8, as the upper bound for the frame after
        // the next update.
        var between = bar.CurrentHpValue;
        Assert.InRange(between, 0.81f, 0.99f);

        _game.Publish(new UpdateBossEnemyHpBarRequest(0, 0.6f));
        _game.Host.Step();
        // One frame into the second move the bar may only have gone down from where it was.
        // Starting again from the full bar would show as a value above this bound.
        Assert.InRange(bar.CurrentHpValue, 0.6f, between);
        _game.Host.StepSeconds(1.0);
        Assert.Equal(0.6f, bar.CurrentHpValue, 3);
        Assert.Equal(0.6f, bar.BackHpValue, 3);
    }

    [Theory]
    // a bar index outside the battle's bars is ignored, the others move
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(3)]
    public void An_update_for_a_bar_the_battle_does_not_have_moves_nothing(int index)
    {
        Start((1f, "Warden"));
        _game.Host.StepSeconds(1.2);

        // With one boss only index 0 exists. Index 1 would be a bar of the larger layouts, 3 is
        // past every layout and -1 lies below the range. The wait that follows gives a wrongly
        // started move time to show.
        _game.Publish(new UpdateBossEnemyHpBarRequest(index, 0.2f));
        _game.Host.StepSeconds(1.2);

        Assert.Equal(1f, Lists()[0].Views[0]!.CurrentHpValue, 3);
        Assert.False(Lists()[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_death_the_redisplay_shows_the_same_bars_at_once_with_the_fills_they_took_meanwhile()
    {
        Start((1f, "Warden"));
        _game.Host.StepSeconds(1.2);
        // Hides the HUD without a finish message, so the battle itself is still remembered.
        _game.Show(PlayerHUDViewState.None);
        Assert.False(Lists()[0].GameObject.ActiveSelf);

        // Still heard while the HUD shows nothing.
        _game.Publish(new UpdateBossEnemyHpBarRequest(0, 0.4f));
        _game.Host.StepSeconds(1.2);
        _game.Show(PlayerHUDViewState.Battle);
        _game.Publish(default(ReDisplayLastBossBattleHpBarRequest));

        // No time is stepped after the redisplay message, so a full alpha and a visible trail here
        // mean that the opening fade is not played a second time.
        var bar = Lists()[0].Views[0]!;
        Assert.True(Lists()[0].GameObject.ActiveSelf);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal(1f, bar.CanvasGroup!.Alpha);
        Assert.True(bar.BackHpImage!.Enabled);
        Assert.Equal(0.4f, bar.CurrentHpValue, 3);
    }

    [Fact]
    public void The_end_of_a_battle_hides_its_bars_at_once_and_a_later_redisplay_does_not_bring_them_back()
    {
        Start((1f, "Warden"));
        _game.Host.StepSeconds(1.2);

        _game.Publish(default(FinishBossBattleRequest));
        Assert.False(Lists()[0].GameObject.ActiveSelf);

        _game.Publish(default(ReDisplayLastBossBattleHpBarRequest));
        Assert.False(Lists()[0].GameObject.ActiveSelf);
        // With the battle's list let go, the redisplay has nothing to show, unlike after a mere
        // switch of the HUD to None.
        Assert.Null(_bosses.CurrentBattleViewList);
    }

    /// <summary>
    /// The position in the argument list becomes the bar index that later updates use; the fill is
    /// a share from 0 to 1.
    /// </summary>
    private void Start(params (float Fill, string Name)[] bosses) => _game.Publish(new StartBossBattleRequest(bosses));

    private PlayerHUDBossHPViewList[] Lists() => [_bosses.BossHpViewListFor1Person!, _bosses.BossHpViewListFor2Person!, _bosses.BossHpViewListFor3Person!];
}
