/*
 * Checks the HUD check's option parser and then runs four of its views in a real host. The scene
 * test builds a view in a given language, steps two seconds while collecting unobserved
 * exceptions, and then inspects the one HUD found in the active scene. What it expects of the boss
 * bars, toasts and message log depends on the view.
 */
using App.DevTools;
using App.Enemies.HealthBars;
using App.Localizations;
using App.Systems.Boot;
using App.UI.HUD;
using App.UI.Menus;
using Platform.Engine;
using Platform.Hosting;
using Platform.UI;

namespace App.Tests.DevTools;

/// <summary>The HUD check: its option, and each view's scene running with the HUD drawn.</summary>
public sealed class HudCheckTests
{
    /// <summary>
    /// Names match without regard to case, as "boss" shows, and a line without the option succeeds
    /// with a null view.
    /// </summary>
    [Theory]
    [InlineData("--hud-check boss --frames 3", HudCheckView.Boss, "--frames,3")]
    [InlineData("--frames 3 --hud-check=Log", HudCheckView.Log, "--frames,3")]
    [InlineData("--frames 3", null, "--frames,3")]
    public void The_option_takes_a_view_and_leaves_the_rest(string line, HudCheckView? expected, string rest)
    {
        Assert.True(HudCheckOption.TryTake(line.Split(' '), out var left, out var view, out var error));

        Assert.Equal((expected, rest, null), (view, string.Join(',', left), error));
    }

    /// <summary>
    /// The number 2 is refused although plain enum parsing would accept it, so only names count as
    /// views.
    /// </summary>
    [Theory]
    [InlineData("--hud-check")]
    [InlineData("--hud-check map")]
    [InlineData("--hud-check 2")]
    [InlineData("--hud-check boss --hud-check toast")]
    public void A_missing_unknown_or_repeated_view_is_refused_with_a_reason(string line)
    {
        Assert.False(HudCheckOption.TryTake(line.Split(' '), out _, out _, out var error));
        // Only the start is compared, so the reason must name the option but its wording may
        // change.
        Assert.StartsWith("--hud-check", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HudCheckView.Battle, LocaleType.English)]
    [InlineData(HudCheckView.Bosses, LocaleType.Japanese)]
    [InlineData(HudCheckView.Toast, LocaleType.English)]
    [InlineData(HudCheckView.Log, LocaleType.Japanese)]
    public void Each_view_shows_the_battle_HUD_with_what_it_checks(HudCheckView view, LocaleType language)
    {
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(HudCheck.Name, () => new DelegateSceneBuilder(context => HudCheck.Build(context, view, language)));
        });
        var failures = new List<Exception>();
        // Subscribed before the scene loads, so that failures during loading are collected too.
        host.Engine.UnobservedException += failures.Add;
        var scene = host.LoadScene(HudCheck.Name);
        host.StepSeconds(2);

        Assert.Empty(failures);
        var hud = host.Run(() => host.Engine.Scenes.ActiveScene!.FindAll<PlayerHUDViewSystem>().Single());
        Assert.IsType<BattlePlayerHUDViewController>(hud.CurrentController);
        var bosses = hud.GetComponentsInChildren<PlayerHUDBossHpViewComponent>(includeInactive: true).Single();
        // The comparison with the three-boss list has to be true for the Bosses view and false for
        // the others, so a list left selected by mistake fails as well.
        Assert.Equal(view == HudCheckView.Bosses, bosses.CurrentBattleViewList == bosses.BossHpViewListFor3Person);
        var toasts = hud.GetComponentsInChildren<ToastMessageView>(includeInactive: true).Count(t => t.IsDisplaying);
        // Six toasts are expected for Toast and Log, one for Battle and none for Bosses.
        Assert.Equal(view is HudCheckView.Toast or HudCheckView.Log ? 6 : view == HudCheckView.Battle ? 1 : 0, toasts);
        if (view == HudCheckView.Log)
        {
            // The log is looked up through the UI system's canvases instead of under the HUD
            // object.
            var log = scene.Engine.GetUISystem().Canvases.SelectMany(c => c.GetComponentsInChildren<InGameMessageLogView>()).Single();
            // Counting line breaks keeps the check independent of the language of the messages.
            Assert.Equal(10, log.BodyText!.Content!.Count(c => c == '\n'));
        }
    }
}
