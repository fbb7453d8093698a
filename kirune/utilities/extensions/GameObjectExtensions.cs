using Platform.Engine;
using Platform.Tasks;

namespace Tolvane.Kirunes.Utilities.Extensions;

public static class GameObjectExtensions
{
    /// <summary>
    /// Runs the creation and start of a hidden object's components while it stays hidden: it is shown for one frame and
    /// hidden again (unless it was destroyed meanwhile). An object already active completes at once.
    /// </summary>
    public static async ValueTask WaitForceInitialize(this GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject.ActiveInHierarchy)
        {
            return;
        }

        gameObject.SetActive(true);
        await Frame.Next(FramePhase.Update);
        if (!gameObject.IsDestroyed)
        {
            gameObject.SetActive(false);
        }
    }
}
