using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities.Extensions;

public static class ComponentExtensions
{
    /// <summary>
    /// Enables a disabled component for one frame and disables it again. Only the component's own flag counts, not
    /// whether its object is active.
    /// </summary>
    public static async ValueTask WaitForceInitialize(this Behaviour component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsDestroyed || component.Enabled)
        {
            return;
        }

        var token = component.DestroyCancellationToken;
        component.Enabled = true;
        if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            return;
        }

        component.Enabled = false;
    }
}
