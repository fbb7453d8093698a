using App.Systems.OBB;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;

namespace App.Systems.Boot;

/// <summary>
/// The start-up logo canvas: plays the logos one after another, then waits for the expansion-file check. Its object is
/// kept across scene loads, showing what its last fade left, until the splash screen removes it.
/// </summary>
public sealed class EntryLoadProgressInitialSequencer : Behaviour
{
    public List<FadeCanvasGroupProperty> FadeProperties { get; } = new();

    public ObbDataCheckView? ObbDataCheckView { get; set; }

    /// <summary>The logos in order, then the expansion-file check; a cancelled logo skips the rest.</summary>
    public async ValueTask PlaySequenceTask(CancellationToken cancellationToken)
    {
        foreach (var property in FadeProperties)
        {
            await PlayFadeTask(property, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }

        if (ObbDataCheckView is { } check)
        {
            await check.WaitCheckObbDataInvalid(cancellationToken);
        }
    }

    /// <summary>One logo: fade in, hold, and fade out unless it stays shown. Cancellation ends it quietly.</summary>
    public static async ValueTask PlayFadeTask(FadeCanvasGroupProperty property, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(property);
        var group = property.CanvasGroup;
        if (await group.FadeAsync<LinearEasing>(0f, 1f, property.ShowFadeDurationSecond, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        if (await Frame.Delay(property.HoldDurationSecond, ignoreTimeScale: false, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        if (property.IsShowHold)
        {
            return;
        }

        await group.FadeAsync<LinearEasing>(1f, 0f, property.HideFadeDurationSecond, cancellationToken).SuppressCancellationThrow();
    }

    /// <summary>Removes the canvas.</summary>
    public void Dispose() => Destroy(GameObject);

    protected override void Awake() => Engine.Scenes.DontDestroyOnLoad(GameObject);
}
