/*
 * Supplies the shared setup for the asset tests: a game host over a temporary content folder, and
 * components made to show what a prefab load did to them. PrefabFixture registers PrefabTestTypes
 * with the host, which makes Gauntlet and Muzzle usable as component types in JSON. It also
 * registers a scene named "Test" that binds the fixture's ShotLog, which Gauntlet receives by
 * injection and writes to when it wakes. Tests write files first, then load, and call LoadScene
 * before they instantiate.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tests.Storage;

namespace Platform.Tests.Assets;

/// <summary>
/// Prefab files give these by name, and an error test expects the names listed in this order.
/// </summary>
public enum FireMode
{
    Single,
    Charge,
}

/// <summary>
/// Splits nests the same type. Record equality compares that list by reference, so two
/// equal-looking shots with separate lists are not equal.
/// </summary>
public sealed record ShotData(string Name, int Damage, IReadOnlyList<ShotData>? Splits = null);

[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(ShotData))]
[JsonSerializable(typeof(ShotData[]))]
internal sealed partial class PrefabTestJsonContext : JsonSerializerContext;

/// <summary>What the scene binds for the test components' inject methods.</summary>
internal sealed class ShotLog
{
    public List<string> Lines { get; } = new();
}

/// <summary>
/// Doesn't describe its own fields as Gauntlet does; PrefabTestTypes does it at registration.
/// </summary>
internal sealed class Muzzle : Behaviour
{
    public float Speed { get; set; } = 1f;

    public Transform? EmitBy { get; set; }
}

/// <summary>A component with a field of every kind, which notes what it saw when it was injected and when it woke.</summary>
internal sealed class Gauntlet : Behaviour, IPrefabComponent<Gauntlet>
{
    public Muzzle?[] Muzzles { get; set; } = [];

    public Transform? Mount { get; set; }

    public GameObject? Body { get; set; }

    public FireMode Mode { get; set; }

    public Vector3 Offset { get; set; }

    public Color Tint { get; set; }

    public int[] Levels { get; set; } = [];

    public string? Label { get; set; }

    public GameObjectTemplate? Shot { get; set; }

    public ShotData[]? Shots { get; set; }

    public Material? Skin { get; set; }

    /// <summary>
    /// Null until Contract has run, which is what Describe reports as injected.
    /// </summary>
    public ShotLog? Log { get; private set; }

    public string? SeenWhenInjected { get; private set; }

    public string? SeenAtAwake { get; private set; }

    /// <summary>
    /// Ties each JSON key to a setter. The keys are part of the test files and of the expected
    /// error texts, so renaming one breaks both.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<Gauntlet> fields) => fields
        .References<Muzzle>("muzzles", static (c, v) => c.Muzzles = v)
        .Reference<Transform>("mount", static (c, v) => c.Mount = v)
        .Reference<GameObject>("body", static (c, v) => c.Body = v)
        .Enum<FireMode>("mode", static (c, v) => c.Mode = v)
        .Vector3("offset", static (c, v) => c.Offset = v)
        .Color("tint", static (c, v) => c.Tint = v)
        .Field("levels", PrefabValue.ArrayOf(PrefabValue.Int), static (c, v) => c.Levels = v)
        .String("label", static (c, v) => c.Label = v)
        .Prefab("shot", static (c, v) => c.Shot = v)
        .Data("shots", PrefabTestJsonContext.Default.ShotDataArray, static (c, v) => c.Shots = v)
        .Material("skin", static (c, v) => c.Skin = v);

    [Inject]
    public void Contract(ShotLog log)
    {
        // Taken before Log is stored, so the text says injected=False and shows only which fields
        // were set before injection.
        SeenWhenInjected = Describe();
        Log = log;
    }

    protected internal override void Awake()
    {
        SeenAtAwake = Describe();
        // Without injection Log is null and the wake-up simply goes unrecorded.
        Log?.Lines.Add("awake " + GameObject.Name);
    }

    private string Describe() => $"{Label} muzzles={Muzzles.Length} mount={Mount?.Name} injected={Log is not null}";
}

internal sealed class PrefabTestTypes : IPrefabTypeSource
{
    /// <summary>
    /// The number 18 is what a file's "layer": "PlayerEquipment" turns into on the object.
    /// </summary>
    public void Register(PrefabTypes types) => types
        .Add<Gauntlet>()
        .Add<Muzzle>("Muzzle", static f => f
            .Float("speed", static (c, v) => c.Speed = v)
            .Reference<Transform>("emitBy", static (c, v) => c.EmitBy = v))
        .AddLayer("PlayerEquipment", 18);
}

/// <summary>A headless host over a temporary content folder, with the test types registered and a scene with the log bound.</summary>
internal sealed class PrefabFixture : IDisposable
{
    private readonly TempFolder _content = new();

    public PrefabFixture()
    {
        Host = GameHost.Create(o =>
        {
            o.ContentRoot = _content.Path;
            o.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(new PrefabTestTypes()).As<IPrefabTypeSource>()));
            // Binds the very instance that the Log property returns, so tests can read what the
            // components wrote.
            o.Scenes.Register("Test", c => c.AddInstaller(new DelegateInstaller(b => b.BindInstance(Log))));
        });
    }

    public GameHost Host { get; }

    public ShotLog Log { get; } = new();

    public AssetDatabase Assets => Host.Engine.Assets;

    public string ContentRoot => _content.Path;

    public void Write(string relative, string text) => _content.Write(relative, text);

    public Scene LoadScene() => Host.LoadScene("Test");

    public IInstantiator InstantiatorOf(Scene scene) => scene.Context!.Resolve<IInstantiator>();

    public void Dispose()
    {
        // The host goes before the folder that it uses as its content root.
        Host.Dispose();
        _content.Dispose();
    }
}
