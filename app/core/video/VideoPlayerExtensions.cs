using Platform.Tasks;
using Platform.Video;

namespace App.Utilities.Extensions;

public static class VideoPlayerExtensions
{
    /// <summary>
    /// Completes at the first frame (update phase) at which the player's playing state differs from the one at the
    /// call: for a playing video, when it stops. Cancelling ends the wait with a cancellation; the video plays on.
    /// </summary>
    public static async ValueTask PlayEndAsync(this VideoPlayer videoPlayer, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(videoPlayer);
        var notPlayingAtCall = !videoPlayer.IsPlaying;
        while (true)
        {
            await Frame.Next(FramePhase.Update, cancellationToken);
            if (!videoPlayer.IsPlaying != notPlayingAtCall)
            {
                return;
            }
        }
    }
}
