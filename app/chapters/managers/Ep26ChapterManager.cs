using App.Players;
using App.Systems;
using App.Systems.SceneRoutes;
using Platform.Tasks;

namespace App.Chapters;

/// <summary>The last chapter: its end in the story ends the game and goes back through the splash screen to the title.</summary>
public sealed class Ep26ChapterManager : Ep25ChapterManager
{
    public string? SplashScreenSceneRouteAddress { get; set; }

    public SceneRoute? SplashScreenSceneRoute { get; private set; }

    protected override void OnResolve(ChapterContent content) => SplashScreenSceneRoute = content.Route(SplashScreenSceneRouteAddress, "splashScreenSceneRoute");

    protected override void OnExitInStory() => GotoTitle().Forget();

    /// <summary>Black, out of play, the avatar put away, the game ended (this manager goes with it), then the splash screen.</summary>
    private async ValueTask GotoTitle()
    {
        var services = Services;
        var splash = SplashScreenSceneRoute ?? throw new InvalidOperationException($"The chapter manager '{GameObject.Name}' has no splash screen route.");
        await services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        services.Player.ChangeStateTo(PlayerState.NotPlayable);
        services.Player.PutAvatarAway();
        GameMaster.Instance.OnEndGame();
        await services.SceneRouter.UnloadAllSubScenes();
        await services.SceneRouter.RouteTo(splash, shouldReloadIfSameRoute: false);
    }
}
