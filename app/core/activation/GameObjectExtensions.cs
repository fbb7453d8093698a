using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities.Extensions;

public static class GameObjectExtensions
{
    /// <summary>
    /// Switches an object that is not active in the hierarchy on for one frame, so its wake and start callbacks run,
    /// then gives it back its own active flag. An object already active changes nothing and completes at once; a
    /// destroyed object ends the wait untouched.
    /// </summary>
    public static async ValueTask WaitForceInitialize(this GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.IsDestroyed || gameObject.ActiveInHierarchy)
        {
            return;
        }

        var token = gameObject.Transform.DestroyCancellationToken;
        var wasActiveSelf = gameObject.ActiveSelf;
        gameObject.SetActive(true);
        if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            return;
        }

        gameObject.SetActive(wasActiveSelf);
    }
}
