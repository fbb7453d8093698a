using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Boot.Splash;
using Platform.Engine;
using Platform.Hosting;

namespace Flows;

public sealed class SplashToTitleFlowTests
{
    [Fact]
    public void From_the_splash_to_the_title_the_screen_is_never_empty_black_the_logo_stays_until_the_title_fades_in()
    {
        using var host = GameBoot.Start();
        var router = host.Run(() => GameMaster.Instance.SceneRouter);

        // Every frame from the splash's fade to black until the title shows: black is never without the logo on it.
        host.StepUntil(() => router.CurrentSceneRoute?.Name == "SplashScreen" && Blinder(host) is { IsShowing: false }, 4000);
        host.StepUntil(() => Blinder(host) is { IsShowing: true }, 4000);
        // The boot reads its data on a worker, so a busy machine needs more frames: bound the wait by real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var blackWithoutLogo = 0;
        var logoOverTheTitle = 0;
        var wasBlack = false;
        var sawTitleLoad = false;
        var laidOnTheSplashName = false;
        while (!(router.CurrentSceneRoute?.Name == "Title" && Blinder(host) is { IsShowing: false }))
        {
            host.Step();
            if (!laidOnTheSplashName && Hold(host) is { } held && SplashCanvas(host) is { } splash)
            {
                // The held name stands on the line from the eye to the splash's own, at the same angular size, so the
                // two coincide on the screen while one fades over the other.
                var eye = host.Engine.Rendering.MainCamera!.Transform.Position;
                var toHeld = held.Transform.Position - eye;
                var toSplash = splash.Position - eye;
                Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toHeld), System.Numerics.Vector3.Normalize(toSplash)) > 0.99999f, $"held {toHeld}, splash {toSplash}");
                Assert.Equal(splash.LossyScale.Y / toSplash.Length(), held.Transform.LossyScale.Y / toHeld.Length(), 4);
                laidOnTheSplashName = true;
            }

            sawTitleLoad |= router.CurrentSceneRoute?.Name == "Title";
            if (Blinder(host) is { IsShowing: true, Alpha: >= 1f } && Hold(host) is not { Alpha: >= 1f })
            {
                blackWithoutLogo++;
            }

            // As the title fades in it shows the name of its own: the held logo has gone by then, or the name shows twice.
            wasBlack |= Blinder(host) is { IsShowing: true, Alpha: >= 1f };
            if (sawTitleLoad && wasBlack && Blinder(host) is { IsShowing: true, Alpha: < 1f } && Hold(host) is { Alpha: > 0f })
            {
                logoOverTheTitle++;
            }

            Assert.True(host.FrameCount < 10_000 || clock.Elapsed < TimeSpan.FromSeconds(60), "The title never faded in.");
        }

        Assert.True(sawTitleLoad);
        Assert.True(laidOnTheSplashName, "The held logo never showed beside the splash's own name.");
        Assert.Equal(0, blackWithoutLogo);
        Assert.Equal(0, logoOverTheTitle);
        host.Step(2);
        Assert.Null(Hold(host));
    }

    private static PlayerGlobalBlinder? Blinder(GameHost host)
        => host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<PlayerGlobalBlinder>()).FirstOrDefault();

    private static Transform? SplashCanvas(GameHost host)
        => host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<EntryLoadProgressSequencer>()).FirstOrDefault()?.Transform.Parent;

    private static Platform.UI.CanvasGroup? Hold(GameHost host)
        => host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<SplashLogoHold>()).FirstOrDefault()?.GameObject.GetComponent<Platform.UI.CanvasGroup>();
}
