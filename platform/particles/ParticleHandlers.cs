using Platform.Engine;

namespace Platform.Particles;

/// <summary>
/// A behaviour on a particle system's object that hears of its particles meeting colliders: once per object met in
/// each simulation step. <see cref="ParticleSystem.GetCollisionEvents(GameObject, List{ParticleCollisionEvent})"/>
/// gives that step's meetings with it, each with its point.
/// </summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(ParticleSystem system, GameObject other);
}

/// <summary>A behaviour on a particle system's object told when the system finishes, for the callback stop action.</summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped(ParticleSystem system);
}
