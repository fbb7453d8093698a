/*
 * Gives physics tests a world to act in and a record of what that world reports. The base
 * constructor builds a host and a scene before any test body runs; the static helpers then build
 * colliders on new GameObjects, taking no host or scene as an argument. Time moves only when a
 * test steps the host, and disposing the test disposes the host. ContactLog is a component that
 * turns callbacks into strings in the order they arrive, so a test can compare whole sequences.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A headless host with one scene, one fixed step per frame, and helpers that place colliders.</summary>
public abstract class PhysicsScene : IDisposable
{
    protected const float Step = 1f / 60f;

    protected PhysicsScene()
    {
        Host = GameHost.Create(o =>
        {
            o.FixedDeltaTime = Step;
            o.FrameDelta = Step;
        });
        Host.Engine.Scenes.CreateScene("Physics");
    }

    protected GameHost Host { get; }

    protected PhysicsWorld Physics => Host.Engine.GetPhysics();

    public void Dispose() => Host.Dispose();

    protected static GameObject Place(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// The size is the full edge length, not half of it: a box of size 1 centred at z = -4 has its
    /// faces at -3.5 and -4.5.
    /// </summary>
    protected static BoxCollider AddBox(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var box = Place(name, position, layer).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    protected static SphereCollider AddSphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var sphere = Place(name, position, layer).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A 20 m square floor whose top is at y = 0.</summary>
    protected static BoxCollider AddFloor(int layer = 0) => AddBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer);
}

/// <summary>Writes every physics callback it hears as "kind:other".</summary>
public sealed class ContactLog : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public List<string> Entries { get; } = new();

    /// <summary>
    /// This and the other Enter values are overwritten by each collision enter, so they describe
    /// the latest one; trigger callbacks leave them alone.
    /// </summary>
    public Vector3 EnterNormal { get; private set; }

    public int EnterContacts { get; private set; }

    public Vector3 EnterImpulse { get; private set; }

    public Vector3 EnterRelativeVelocity { get; private set; }

    public string? EnterThisCollider { get; private set; }

    /// <summary>The log with repeats of the same entry in a row folded into one.</summary>
    public List<string> Folded()
    {
        // Only neighbours are folded: stay, stay, exit, stay becomes stay, exit, stay. The count
        // check also keeps folded[^1] from indexing an empty list.
        var folded = new List<string>();
        foreach (var e in Entries)
        {
            if (folded.Count == 0 || folded[^1] != e)
            {
                folded.Add(e);
            }
        }

        return folded;
    }

    /// <summary>
    /// Matches the whole entry, kind and name, and counts the raw log, so repeats that Folded would
    /// merge are counted one by one.
    /// </summary>
    public int Count(string entry) => Entries.Count(e => e == entry);

    public void OnTriggerEnter(Collider other) => Entries.Add("trigger-enter:" + other.Name);

    public void OnTriggerStay(Collider other) => Entries.Add("trigger-stay:" + other.Name);

    public void OnTriggerExit(Collider other) => Entries.Add("trigger-exit:" + other.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Entries.Add("enter:" + collision.Collider.Name);
        EnterContacts = collision.ContactCount;
        // An enter without contacts records a zero normal instead of asking for contact 0.
        EnterNormal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        EnterImpulse = collision.Impulse;
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterThisCollider = collision.ThisCollider.Name;
    }

    public void OnCollisionStay(Collision collision) => Entries.Add("stay:" + collision.Collider.Name);

    public void OnCollisionExit(Collision collision) => Entries.Add("exit:" + collision.Collider.Name);
}
