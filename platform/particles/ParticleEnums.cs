namespace Platform.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own space: they move and turn with its object.</summary>
    Local = 0,

    /// <summary>In the world: once emitted they stay where they were left, whatever the object does.</summary>
    World = 1,
}

/// <summary>The volume or surface new particles start from, and which way they leave it.</summary>
public enum ParticleShapeType
{
    /// <summary>At the object's position, along its forward.</summary>
    Point = 0,

    /// <summary>In a sphere of the shape's radius, outwards from its centre.</summary>
    Sphere = 1,

    /// <summary>The forward half of that sphere.</summary>
    Hemisphere = 2,

    /// <summary>From a disc of the shape's radius, spreading forward within the shape's angle.</summary>
    Cone = 3,

    /// <summary>In a box of the shape's size, along the object's forward.</summary>
    Box = 4,

    /// <summary>On a line along the object's right, the shape's radius each way, along the object's forward.</summary>
    Edge = 5,
}

/// <summary>What a finished system does to its object: finished is stopped emitting with every particle gone.</summary>
public enum ParticleSystemStopAction
{
    None = 0,

    /// <summary>Deactivates the object, as a pool expects.</summary>
    Disable = 1,

    /// <summary>Destroys the object.</summary>
    Destroy = 2,

    /// <summary>Tells the object's behaviours that implement <see cref="IParticleSystemStoppedHandler"/>.</summary>
    Callback = 3,
}

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles already out.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>They live out their lifetimes; the system finishes when the last has died.</summary>
    StopEmitting = 0,

    /// <summary>They go at once, and the system finishes at once.</summary>
    StopEmittingAndClear = 1,
}

/// <summary>When a sub-emitter emits.</summary>
public enum ParticleSubEmitterTrigger
{
    /// <summary>Where each particle of the parent is born.</summary>
    Birth = 0,

    /// <summary>Where each particle of the parent dies, of age or on a collision that takes its last life.</summary>
    Death = 1,
}
