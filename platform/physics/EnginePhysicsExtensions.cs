using System.Runtime.CompilerServices;
using Platform.Engine;

namespace Platform.Physics;

public static class EnginePhysicsExtensions
{
    // One world per engine, made on first use and released with the engine's application context.
    private static readonly ConditionalWeakTable<Engine.Engine, PhysicsWorld> Worlds = new();

    /// <summary>The engine's physics world; the first call makes it and hooks its step into the fixed update.</summary>
    public static PhysicsWorld GetPhysics(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Worlds.GetValue(engine, static e => new PhysicsWorld(e));
    }
}
