using App.Dungeons;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Chapters;

/// <summary>
/// The placeholder chapter scene's panel: it fades the view in from the title's black, says how a dungeon just left
/// ended (won or lost), waits for "back to the title", then ends the game and goes back through the splash screen as the
/// game's own return to the title does.
/// </summary>
public sealed class ChapterPlaceholderView : Behaviour
{
    public const float FadeSeconds = 1f;

    private static readonly Color ClearedColor = new(1f, 0.84f, 0.4f);
    private static readonly Color DefeatedColor = new(1f, 0.45f, 0.42f);

    private SceneRoute? _splashScreenRoute;
    private IDraskelLaserBeamController? _laserBeamController;

    public Button? BackToTitleButton { get; set; }

    /// <summary>The line over the message that says how the dungeon just left ended; hidden when none was.</summary>
    public Text? OutcomeText { get; set; }

    /// <summary>How the dungeon the player just came back from ended; none when she came from elsewhere.</summary>
    public DungeonOutcome Outcome { get; private set; }

    /// <summary>True once the panel waits for the button.</summary>
    public bool IsWaiting { get; private set; }

    [Inject]
    public void Contract(
        [Id(CommonApplicationBaseInstaller.SplashScreenRouteId)] SceneRoute splashScreenRoute,
        IDraskelLaserBeamController laserBeamController,
        [InjectOptional] DungeonOutcomeNotice? outcome = null)
    {
        _splashScreenRoute = splashScreenRoute;
        _laserBeamController = laserBeamController;
        Outcome = outcome?.Take() ?? DungeonOutcome.None;
        if (OutcomeText is { } text)
        {
            text.GameObject.SetActive(Outcome != DungeonOutcome.None);
            text.Color = Outcome == DungeonOutcome.Cleared ? ClearedColor : DefeatedColor;
        }
    }

    protected override void Start() => Run(DestroyCancellationToken).Forget();

    private async ValueTask Run(CancellationToken ct)
    {
        var button = BackToTitleButton ?? throw new InvalidOperationException($"The placeholder chapter panel on '{GameObject.Name}' has no back button.");
        var laser = _laserBeamController ?? throw new InvalidOperationException($"The placeholder chapter panel on '{GameObject.Name}' was not injected.");
        await Fade(show: false, ct);

        // The scene may go while it fades in (a developer's dungeon is entered from here at once): nothing to wait for.
        if (ct.IsCancellationRequested || IsDestroyed || button.IsDestroyed)
        {
            return;
        }

        laser.SetBehavior(LaserBeamBehavior.On);
        IsWaiting = true;
        var clicked = await button.OnClick.Select(static _ => true).FirstOrDefaultAsync(false, ct);
        IsWaiting = false;
        if (!clicked)
        {
            // The button went away with the scene (the game is closing): there is nothing to go back from.
            return;
        }

        laser.SetBehavior(LaserBeamBehavior.Off);
        await Fade(show: true, ct);
        var gameMaster = GameMaster.Instance;
        gameMaster.OnEndGame();
        await gameMaster.SceneRouter.UnloadAllSubScenes();
        gameMaster.SceneRouter.RouteTo(_splashScreenRoute).Forget();
    }

    // Without a blinder there is nothing to fade; the panel still works.
    private async ValueTask Fade(bool show, CancellationToken ct)
    {
        try
        {
            await (show ? PlayerGlobalBlinder.ShowBy(FadeSeconds, PlayerGlobalBlinderPattern.Black, ct) : PlayerGlobalBlinder.HideBy(FadeSeconds, ct));
        }
        catch (InvalidOperationException e)
        {
            Engine.Console.LogWarning($"[Chapter] The screen cannot fade: {e.Message}");
        }
    }
}
