using App.Players;
using App.Sequences;
using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Tasks;

namespace App.Chapters;

/// <summary>
/// The last chapter: its end in the story shows the thank-you screen, ends the game and rolls the credits, whose end goes
/// back through the splash screen to the title; without an end roll the game goes to the splash screen at once.
/// </summary>
public sealed class Ep26ChapterManager : Ep25ChapterManager
{
    public string? SplashScreenSceneRouteAddress { get; set; }

    public string? ThankYouSceneRouteAddress { get; set; }

    public string? EndRollSceneRouteAddress { get; set; }

    public SceneRoute? SplashScreenSceneRoute { get; private set; }

    public SceneRoute? ThankYouSceneRoute { get; private set; }

    public SceneRoute? EndRollSceneRoute { get; private set; }

    protected override void OnResolve(ChapterContent content)
    {
        SplashScreenSceneRoute = content.Route(SplashScreenSceneRouteAddress, "splashScreenSceneRoute");
        ThankYouSceneRoute = ThankYouSceneRouteAddress is null ? null : content.Route(ThankYouSceneRouteAddress, "thankYouSceneRoute");
        EndRollSceneRoute = EndRollSceneRouteAddress is null ? null : content.Route(EndRollSceneRouteAddress, "endRollSceneRoute");
    }

    protected override void OnExitInStory() => GotoTitle().Forget();

    /// <summary>
    /// Black, out of play, the thank-you screen to its end, the avatar put away, the game ended (this manager goes with
    /// it), then the end roll, which goes on to the splash screen by itself, or the splash screen.
    /// </summary>
    private async ValueTask GotoTitle()
    {
        var services = Services;
        var splash = SplashScreenSceneRoute ?? throw new InvalidOperationException($"The chapter manager '{GameObject.Name}' has no splash screen route.");
        await services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        services.Player.ChangeStateTo(PlayerState.NotPlayable);
        if (ThankYouSceneRoute is { } thanks)
        {
            await AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(thanks, CancellationToken.None);
            await services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        }

        services.Player.PutAvatarAway();
        GameMaster.Instance.OnEndGame();
        await services.SceneRouter.UnloadAllSubScenes();
        await services.SceneRouter.RouteTo(EndRollSceneRoute ?? splash, shouldReloadIfSameRoute: false);
    }
}
