using System.Runtime.CompilerServices;
using Platform.Tasks;

namespace Tolvane.Kirunes.MaterialEffectors;

// The two tweens: one that the next of its kind on this changer stops, and one that only its caller's token stops.
public sealed partial class KiruneMaterialPropertyChanger
{
    /// <summary>
    /// Tweens the properties from their values now to <paramref name="keyValuePairs"/> over the duration (at once for 0
    /// or less). The first step is written inside the call; a later call of this overload stops this one where it
    /// stands. Completes when it ends either way.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ApplyMaterialProperty(MaterialPropertyKeyValuePair[] keyValuePairs, double durationSecond)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        if (!Prepare(keyValuePairs))
        {
            return;
        }

        EndApplyPropertyLoop();
        await InvokeApplyLoop(keyValuePairs, durationSecond, _applyColorLoopCts);
    }

    /// <summary>
    /// Tweens the properties from their values now to <paramref name="keyValuePairs"/> over the duration (at once, inside
    /// the call, for 0 or less), one step each fixed update from the next; cancelled, it stops where it stands without
    /// an error. It neither stops nor is stopped by the other overload.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ApplyMaterialProperty(MaterialPropertyKeyValuePair[] keyValuePairs, CancellationToken cancellationToken, double durationSecond)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        if (!Prepare(keyValuePairs))
        {
            return;
        }

        var startValues = GetCurrentMaterialProperty(keyValuePairs);
        if (!(durationSecond > 0d))
        {
            ApplyTo(RendererManager, keyValuePairs, exact: true);
            return;
        }

        var elapsed = 0f;
        var first = true;
        while (true)
        {
            // The first step in the next frame's fixed update, even when the call came before this frame's; then each step.
            var stopped = first
                ? await Frame.Next(FramePhase.FixedUpdate, cancellationToken).SuppressCancellationThrow()
                : await Frame.Yield(FramePhase.FixedUpdate, cancellationToken).SuppressCancellationThrow();
            first = false;
            if (stopped || IsDestroyed)
            {
                return;
            }

            if (durationSecond < elapsed)
            {
                OverWriteMaterialPropertyBy(startValues, keyValuePairs, 1f);
                return;
            }

            elapsed += Time.DeltaTime;
            OverWriteMaterialPropertyBy(startValues, keyValuePairs, (float)(elapsed / durationSecond));
        }
    }

    // The copies made and every new property aligned; false without a renderer or materials, when there is nothing to
    // tween: a bare renderer among a character's must not fail the fade of the others.
    private bool Prepare(MaterialPropertyKeyValuePair[] keyValuePairs)
    {
        if (!RendererManager.HasPreparation)
        {
            Initialize();
        }

        if (!HasRenderer || RendererManager.SwapMaterials is not { Length: > 0 })
        {
            return false;
        }

        foreach (var pair in keyValuePairs)
        {
            if (!_initializedPropertyIds.Contains(pair.PropertyId))
            {
                FetchInitialProperty(pair);
            }
        }

        return true;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask InvokeApplyLoop(MaterialPropertyKeyValuePair[] keyValuePairs, double durationSecond, CancellationTokenSource loopSource)
    {
        var startValues = GetCurrentMaterialProperty(keyValuePairs);
        if (!(durationSecond > 0d))
        {
            ApplyTo(RendererManager, keyValuePairs, exact: true);
            return;
        }

        var token = loopSource.Token;
        var elapsed = 0f;
        _isInitializing = true;
        try
        {
            while (!token.IsCancellationRequested && durationSecond > elapsed)
            {
                elapsed += Time.DeltaTime;
                OverWriteMaterialPropertyBy(startValues, keyValuePairs, (float)(elapsed / durationSecond));
                if (await Frame.Yield(FramePhase.FixedUpdate, token).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }
        finally
        {
            // A newer loop on this changer owns the flag now.
            if (ReferenceEquals(_applyColorLoopCts, loopSource))
            {
                _isInitializing = false;
            }
        }
    }
}
