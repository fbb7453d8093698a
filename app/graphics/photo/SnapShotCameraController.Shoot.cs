/*
 * Takes one photo: ShootPicture switches from the finder to the shot camera for a few frames, then
 * blacks out the view while SavePicture converts the render texture, stores it and announces the
 * result. SavePicture turns expected storage failures into an error message, while a cancelled
 * conversion leaves by exception. Either way the finally block in ShootPicture restores the
 * cameras and the view.
 */
using App.Players.Cameras;
using App.Systems.Converters;
using App.Talks;
using App.Utilities;
using Platform.Logging;
using Platform.Tasks;

namespace App.Graphics.Photos;

public sealed partial class SnapShotCameraController
{
    /// <summary>The message published after the last shot, for checks and tests.</summary>
    public SystemMessageRequest? LastMessage { get; private set; }

    /// <summary>
    /// Exposure, a black blink, the save and the blink back. Cancelled or failed at any step, the shot camera is off
    /// again, the finder back on while the camera is held, the blink undone and the next shot allowed.
    /// </summary>
    public async ValueTask ShootPicture(CancellationToken cancellationToken)
    {
        SetEnabled(_finderCamera, false);
        IsSavingTexture = true;
        var blinked = false;
        try
        {
            SetEnabled(_shotCamera, true);
            // Cancellation comes back as true instead of an exception, and the return still runs
            // the finally block.
            if (await Frame.DelayFrames(ExposureFrames, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            SetEnabled(_shotCamera, false);
            // Read once, so that the hide after the save is paired with the show before it.
            var blinder = SnapCameraBlinder.IsAvailable;
            if (blinder)
            {
                // Set before the wait, so a blink cancelled half way to black is still undone.
                blinked = true;
                await SnapCameraBlinder.ShowBy(BlinkSeconds, cancellationToken, PlayerGlobalBlinderPattern.Black);
            }

            await SavePicture(cancellationToken);
            if (blinder)
            {
                await SnapCameraBlinder.HideBy(BlinkSeconds, cancellationToken);
                // Cleared only once the view is back, so a hide cut short is started again in the
                // finally block.
                blinked = false;
            }
        }
        finally
        {
            SetEnabled(_shotCamera, false);
            // The camera may have been put away or destroyed during the waits, and then the finder
            // stays off.
            SetEnabled(_finderCamera, _isActive && !IsDestroyed);
            IsSavingTexture = false;

            // A shot cut short must not leave the view black.
            if (blinked && SnapCameraBlinder.IsAvailable)
            {
                // The shot's own token may already be cancelled, which would stop this hide too.
                SnapCameraBlinder.HideBy(BlinkSeconds, CancellationToken.None).Forget();
            }
        }
    }

    private async ValueTask SavePicture(CancellationToken token)
    {
        // The previous photo is kept until the next shot because the raw image may still be
        // showing it.
        _currentShotTexture?.Destroy();
        _currentShotTexture = null;
        var texture = _shotRenderTexture is { } source
            ? await AwaitableTextureConverter.WaitConvertRenderTexToTexture(source, ConvertJobCount, token)
            : null;
        _currentShotTexture = texture;

        string? name = null;
        // Failure is assumed until a repository returns a name, so a missing repository or a
        // caught exception also ends in the error message.
        var failed = true;
        if (_snapShotRepository is { } repository)
        {
            try
            {
                // A cancelled save becomes a failed result here, so the message below is still
                // published. A null texture also counts as failed, since the repositories answer
                // it with null or an empty name.
                var (cancelled, saved) = await repository.SaveTexture(texture, SnapShotFileName, token).SuppressCancellationThrow();
                name = saved;
                failed = cancelled || string.IsNullOrEmpty(saved);
            }
            catch (Exception e) when (e is IOException or TimeoutException or UnauthorizedAccessException)
            {
                Engine.Console.LogWarning($"The photo was not saved: {e.Message}");
            }
        }

        var message = new SystemMessageRequest(
            (failed ? _failedTextTable : _successTextTable)?.GetCurrentLocaleString(),
            name ?? string.Empty,
            _toastMessageSprite,
            failed ? LogType.Error : LogType.Log);
        LastMessage = message;
        TaskMessageBroker.Default.PublishAsync(message).Forget();
        if (!failed)
        {
            // Runs only after a successful save, so a failed shot does not put its picture on
            // display.
            ShowOnRawImage(_currentShotTexture);
        }
    }
}
