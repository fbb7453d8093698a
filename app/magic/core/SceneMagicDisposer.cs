using App.Players.Cameras;
using App.Turrets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

/// <summary>
/// Clears every magic and every turret of the loaded scenes behind a short black fade, so that nothing cast before
/// lingers (the tutorial does it between its steps). Placed traps are left alone.
/// </summary>
public sealed class SceneMagicDisposer
{
    /// <summary>Seconds of the fade to black, of the wait behind it and of the fade back.</summary>
    public const float FadeSecond = 0.5f;

    private readonly Engine _engine;

    public SceneMagicDisposer(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>
    /// Fades to black, disposes every live magic and kills every turret (without waiting for its finish), waits, and
    /// fades back. A cancellation ends it at the step it reached (a fade under way first runs to its end), with what
    /// was cleared staying cleared, and never leaves the view black.
    /// </summary>
    /// <exception cref="OperationCanceledException">The token was cancelled.</exception>
    /// <exception cref="InvalidOperationException">The running game has no blinder.</exception>
    public async ValueTask ForceAllMagicDispose(CancellationToken cancellationToken)
    {
        var showing = PlayerGlobalBlinder.ShowBy(FadeSecond, PlayerGlobalBlinderPattern.Black, cancellationToken);
        var isHidden = false;
        try
        {
            // A fade that holds the blinder's turn runs to its end whatever the token says, so the token is
            // looked at again once it has.
            await showing;
            cancellationToken.ThrowIfCancellationRequested();
            DisposeAllMagics();
            KillAllTurrets();
            await Frame.Delay(FadeSecond, false, FramePhase.Update, cancellationToken);
            await PlayerGlobalBlinder.HideBy(FadeSecond, cancellationToken);
            isHidden = true;
            cancellationToken.ThrowIfCancellationRequested();
        }
        finally
        {
            if (!isHidden)
            {
                await HideAtOnce();
            }
        }
    }

    private static async ValueTask HideAtOnce()
    {
        try
        {
            await PlayerGlobalBlinder.HideBy(0f, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            // The blinder went with the game: there is nothing left to show black.
        }
    }

    // In the order the scenes list them; one may have gone with another already.
    private void DisposeAllMagics()
    {
        foreach (var scene in _engine.Scenes.LoadedScenes.ToArray())
        {
            foreach (var magic in scene.FindAll<BaseMagic>())
            {
                if (!magic.IsDisposed)
                {
                    magic.Dispose();
                }
            }
        }
    }

    private void KillAllTurrets()
    {
        foreach (var scene in _engine.Scenes.LoadedScenes.ToArray())
        {
            foreach (var turret in scene.FindAll<ITurret>())
            {
                if (turret is not EngineObject { IsDestroyed: true })
                {
                    turret.Kill().Forget();
                }
            }
        }
    }
}
