using System.Runtime.CompilerServices;

namespace Platform.UI;

public static class UIEngineExtensions
{
    // One UI system per engine, made on first use and gone with its engine.
    private static readonly ConditionalWeakTable<Engine.Engine, UISystem> Systems = new();

    public static UISystem GetUISystem(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Systems.GetValue(engine, static e => new UISystem(e));
    }
}
