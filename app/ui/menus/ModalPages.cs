using App.UI.Modals;
using Platform.Engine;

namespace App.Players.UI.ModalViews;

/// <summary>A page that runs in a session of its own: opened on the layer, shown, run, and closed on every path.</summary>
internal static class ModalPages
{
    public static async Task RunAsync<T>(PlayerModalViewController viewController, ModalViewTemplate<T> template, Transform? positionOverride, Func<T, Task> run)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(viewController);
        using var session = viewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<T>(template.Template, out var handle)
            .Build();
        handle.Show();
        await run(handle.ModalView);
    }
}
