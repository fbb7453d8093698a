using System.Runtime.CompilerServices;

namespace Platform.XR;

public static class XREngineExtensions
{
    // One headset per engine, made on first use (polling starts then) and gone with its engine.
    private static readonly ConditionalWeakTable<Engine.Engine, DesktopHeadset> Headsets = new();

    /// <summary>The engine's desktop headset, with the binds of the content's <see cref="HeadsetBinds.Address"/> unless others were given first.</summary>
    public static DesktopHeadset GetDesktopHeadset(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Headsets.GetValue(engine, static e => new DesktopHeadset(e, HeadsetBinds.Load(e.Assets)));
    }

    /// <summary>Makes the engine's desktop headset with these binds; it must not exist yet.</summary>
    public static DesktopHeadset UseDesktopHeadset(this Engine.Engine engine, HeadsetBinds binds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(binds);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        var made = false;
        var headset = Headsets.GetValue(engine, e =>
        {
            made = true;
            return new DesktopHeadset(e, binds);
        });
        if (!made && !ReferenceEquals(headset.Binds, binds))
        {
            throw new InvalidOperationException("The engine's desktop headset exists already, with other binds.");
        }

        return headset;
    }
}
