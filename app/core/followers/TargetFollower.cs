/*
 * Copies the target's position onto the follower once per Update frame. FollowTo runs that loop
 * unawaited under a source linked to the caller's token, so that token, StopFollow or another
 * FollowTo ends it.
 */
using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities;

/// <summary>Keeps one transform at another's world position (never its rotation), one follow at a time.</summary>
public sealed class TargetFollower
{
    private readonly Transform _follower;
    private CancellationTokenSource? _followUpdateCts;

    public TargetFollower(Transform follower)
    {
        ArgumentNullException.ThrowIfNull(follower);
        _follower = follower;
    }

    /// <summary>Follows <paramref name="target"/> from the next frame on, replacing the running follow.</summary>
    public void FollowTo(Transform target, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Ends the previous loop first, so the two don't both write the follower's position.
        Cancel();
        _followUpdateCts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        InvokeFollowUpdate(target, _follower, _followUpdateCts.Token).Forget();
    }

    public void StopFollow() => Cancel();

    public static async ValueTask InvokeFollowUpdate(Transform target, Transform follower, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(follower);
        while (true)
        {
            // True means the wait was cancelled, which ends the loop quietly instead of throwing.
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }

            follower.Position = target.Position;
        }
    }

    /// <summary>
    /// Empties the field before cancelling, so a repeated call finds null and does not touch the
    /// disposed source.
    /// </summary>
    private void Cancel()
    {
        var cts = _followUpdateCts;
        _followUpdateCts = null;
        if (cts is null)
        {
            return;
        }

        cts.Cancel();
        cts.Dispose();
    }
}
