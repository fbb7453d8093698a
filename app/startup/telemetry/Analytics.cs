/*
 * Collects gameplay events in a binary buffer and hands the buffer to a sender when the route
 * changes. Init adds the component through the injector, and Awake registers it for its engine and
 * writes the first header. The static writers then look it up through Current, do nothing when
 * none is live, and append a type byte, a time and their values through Record. SceneChanged
 * commits under the flag of the route being left before it sets the flag for the new one, and
 * OnDestroy commits what remains.
 */
using System.Runtime.CompilerServices;
using App.Systems.Users;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Tolvane.BuildInfo;

namespace App.Systems.Telemetries;

/// <summary>
/// Gameplay telemetry: the records of the current route in one buffer. At every route change the buffer of the route
/// left is posted when that route's name marks it a dungeon or battle route, and dropped otherwise. One object per game,
/// made by <see cref="Init"/> when the application starts; game code writes through the static record writers.
/// </summary>
public sealed class Analytics : Behaviour
{
    public const string ObjectName = "Analytics";
    /// <summary>
    /// Typed as byte so that the one-byte Write overload is chosen; as an int it would take four
    /// bytes and shift the rest of the header.
    /// </summary>
    public const byte FormatVersion = 2;
    public const float PosRotIntervalSecond = 0.5f;

    /// <summary>Frames slower than 69 frames per second are recorded.</summary>
    public const float SlowFrameSecond = 1f / 69f;

    /// <summary>
    /// Four raw bytes, written one by one without the length prefix that a string would get.
    /// </summary>
    public static ReadOnlySpan<byte> Magic => "kexo"u8;

    // The live telemetry object of each game; games side by side in one process keep their own.
    private static readonly ConditionalWeakTable<Engine, Analytics> Instances = new();

    /// <summary>
    /// Unscaled seconds counted towards the next position sample; the remainder is carried over.
    /// </summary>
    private float _elapsed;
    private Transform? _camera;
    /// <summary>
    /// Null until Awake has passed its injection check; OnDestroy relies on this to skip the
    /// commit.
    /// </summary>
    private AnalyticsBuffer? _buffer;
    /// <summary>
    /// Belongs to the route whose records are in the buffer now. It starts false, so records made
    /// before the first scene change are dropped unless SetSubmit marks them.
    /// </summary>
    private bool _submit;
    private AnalyticsSender? _sender;
    private UserIdManager? _userIdManager;
    private BuildInfo? _buildInfo;

    /// <summary>The live telemetry object of the running game, if one was made.</summary>
    public static Analytics? Current
        => EngineContext.TryGetCurrent(out var engine) && Instances.TryGetValue(engine, out var live) && live.IsAlive() ? live : null;

    /// <summary>Whether the current buffer is posted at the next commit.</summary>
    public bool IsSubmit => _submit;

    public AnalyticsSender? Sender => _sender;

    /// <summary>
    /// Must run before Awake, which checks these three and writes the user id and build data into
    /// the first header.
    /// </summary>
    [Inject]
    public void Contract(AnalyticsSender sender, UserIdManager userIdManager, BuildInfo buildInfo)
    {
        _sender = sender;
        _userIdManager = userIdManager;
        _buildInfo = buildInfo;
    }

    /// <summary>Makes the telemetry object of the running game, kept across scene changes; the live one when it exists.</summary>
    public static Analytics Init()
    {
        var engine = EngineContext.Current;
        if (Instances.TryGetValue(engine, out var live) && live.IsAlive())
        {
            return live;
        }

        GameObject go;
        // The object is created in the persistent scene, so unloading a route's scene does not
        // destroy it.
        using (engine.Scenes.TargetNewObjectsAt(engine.Scenes.PersistentScene))
        {
            go = new GameObject(ObjectName);
        }

        // Adding the component through the instantiator supplies the injection that Awake demands.
        // Awake also registers the object, which is how a later Init finds it.
        return engine.ProjectContext.Resolve<IInstantiator>().AddComponent<Analytics>(go);
    }

    public static void SceneChanged(string n)
    {
        if (Current is not { } live)
        {
            return;
        }

        // Must come before the flag changes. Going from "Town" to "Battle01" drops the town's
        // records and sets the flag, so the battle's records are posted at the next change.
        Commit();
        // The match is case-sensitive: "dungeon" and "Dungeon" both count, but "battle" in lower
        // case does not.
        live._submit = n.Contains("dungeon", StringComparison.Ordinal)
            || n.Contains("Dungeon", StringComparison.Ordinal)
            || n.Contains("Battle", StringComparison.Ordinal);
        live.Record(MessageType.SceneChanged)?.Write(n);
    }

    /// <summary>
    /// Stores frames per second, not the duration: 0.02 s is written as 50.
    /// </summary>
    public static void FPS(float deltaTime) => Current?.Record(MessageType.WriteFPS)?.Write(1f / deltaTime);

    /// <summary>
    /// Has the same layout as the sample in Update, 29 bytes: type 1, time 4 and six floats of 4
    /// each. Keep the two in step.
    /// </summary>
    public static void PosRot(float x, float y, float z, float rx, float ry, float rz)
    {
        if (Current?.Record(MessageType.PosRot) is not { } buffer)
        {
            return;
        }

        buffer.Write(x);
        buffer.Write(y);
        buffer.Write(z);
        buffer.Write(rx);
        buffer.Write(ry);
        buffer.Write(rz);
    }

    public static void EnemyAttack(string attacker, int magicId) => Current?.Record(MessageType.EnemyAttack)?.Write(attacker, magicId);

    public static void EnemyHit(string attacker, int damage) => Current?.Record(MessageType.EnemyHit)?.Write(attacker, damage);

    public static void PlayerAttack(int id) => Current?.Record(MessageType.PlayerAttack)?.Write(id);

    public static void PlayerHit(string attacker, int damage) => Current?.Record(MessageType.PlayerHit)?.Write(attacker, damage);

    public static void Blink(int remain, int max) => Current?.Record(MessageType.Blink)?.Write(remain, max);

    public static void Guard(int type, int level, int durability) => Current?.Record(MessageType.Guard)?.Write(type, level, durability);

    public static void Reload(int remain, int max) => Current?.Record(MessageType.Reload)?.Write(remain, max);

    /// <summary>
    /// The three numbers come before the name, and that order is part of the record's layout.
    /// </summary>
    public static void Parry(int type, int level, int durability, string name)
    {
        if (Current?.Record(MessageType.Parry) is not { } buffer)
        {
            return;
        }

        buffer.Write(type, level, durability);
        buffer.Write(name);
    }

    public static void UltimateAbility(string name) => Current?.Record(MessageType.UltimateAbility)?.Write(name);

    /// <summary>
    /// The type is stored in one byte, so only values from 0 to 255 survive the cast unchanged.
    /// </summary>
    public static void GrantEnchant(string attacker, int type) => Current?.Record(MessageType.GrantEnchant)?.Write(attacker, (byte)type);

    public static void UnGrantEnchant(string attacker, int type) => Current?.Record(MessageType.UnGrantEnchant)?.Write(attacker, (byte)type);

    public static void HpChanged(int value) => Current?.Record(MessageType.HpChanged)?.Write(value);

    /// <summary>Commits the live object: its buffer is posted when marked, and reset in any case.</summary>
    public static void Commit() => Current?.CommitData();

    /// <summary>Posts <paramref name="data"/> through the live object's sender without waiting.</summary>
    public static void Send(byte[] data) => Current?._sender?.Send(data);

    /// <summary>
    /// Holds only until the next SceneChanged, which sets the flag again from the route's name.
    /// </summary>
    public void SetSubmit(bool submit) => _submit = submit;

    public void CommitData()
    {
        try
        {
            // GetData returns a copy, so the reset below cannot disturb the bytes being posted.
            // The flag is left as it is, so a second commit in the same route posts again.
            var data = Buffer.GetData();
            ResetBuffer();
            if (_submit)
            {
                _sender?.Send(data);
            }
        }
        catch (Exception e)
        {
            // Telemetry must never stop the game; a broken commit loses only its own data.
            Engine.Console.LogWarning($"Telemetry commit failed: {e.Message}");
        }
    }

    /// <summary>
    /// Clearing and writing the header belong together: every buffer that is posted must begin with
    /// one.
    /// </summary>
    public void ResetBuffer()
    {
        Buffer.Clear();
        WriteHeader();
    }

    /// <summary>
    /// Appends at the current end, so call it only on an empty buffer. The order of the fields is
    /// the format; changing it changes what a reader must expect.
    /// </summary>
    public void WriteHeader()
    {
        var buffer = Buffer;
        foreach (var b in Magic)
        {
            buffer.Write(b);
        }

        buffer.Write(FormatVersion);
        buffer.Write(_userIdManager!.GetId());
        buffer.Write(_buildInfo!.ApplicationVersion);
        buffer.Write(_buildInfo.GetBuildNumber());
    }

    public void Write(byte value) => Buffer.Write(value);

    public void Write(int value) => Buffer.Write(value);

    public void Write(float value) => Buffer.Write(value);

    public void Write(string value) => Buffer.Write(value);

    /// <summary>
    /// Writes the type byte alone, without the time that Record adds.
    /// </summary>
    public void Write(MessageType type) => Buffer.Write((byte)type);

    /// <summary>A copy of the current buffer.</summary>
    public byte[] GetData() => Buffer.GetData();

    protected override void Awake()
    {
        if (_sender is null || _userIdManager is null || _buildInfo is null)
        {
            throw new InvalidOperationException($"{nameof(Analytics)} was made without injection; use {nameof(Analytics)}.{nameof(Init)}().");
        }

        // Replaces any earlier registration for this engine, so the newest object to wake is the
        // one Current returns.
        Instances.AddOrUpdate(Engine, this);
        _buffer = new AnalyticsBuffer();
        ResetBuffer();
    }

    protected override void Update()
    {
        // Unscaled time keeps the measurements true while the game is paused or slowed.
        var dt = Engine.Time.UnscaledDeltaTime;
        // The limit is about 0.0145 s: a frame of 0.0167 s is recorded as roughly 60, one of
        // 0.0125 s is not.
        if (dt > SlowFrameSecond)
        {
            Record(MessageType.WriteFPS).Write(1f / dt);
        }

        _elapsed += dt;
        if (_elapsed < PosRotIntervalSecond)
        {
            return;
        }

        // Subtracting instead of zeroing keeps the rhythm: 0.516 leaves 0.016. After a 1.2 s frame
        // 0.7 remains, so the next frame samples again.
        _elapsed -= PosRotIntervalSecond;
        // The camera is looked up again once the cached one is gone. Without a main camera this
        // sample is skipped, and its interval is already used up.
        if (!_camera.IsAlive())
        {
            _camera = Camera.Main?.Transform;
            if (_camera is null)
            {
                return;
            }
        }

        var position = _camera.Position;
        var euler = _camera.EulerAngles;
        var buffer = Record(MessageType.PosRot);
        buffer.Write(position.X);
        buffer.Write(position.Y);
        buffer.Write(position.Z);
        buffer.Write(euler.X);
        buffer.Write(euler.Y);
        buffer.Write(euler.Z);
    }

    protected override void OnDestroy()
    {
        if (_buffer is not null)
        {
            CommitData();
        }

        // Removes only its own registration, since another object may have replaced it in Awake.
        if (Instances.TryGetValue(Engine, out var live) && ReferenceEquals(live, this))
        {
            Instances.Remove(Engine);
        }
    }

    private AnalyticsBuffer Buffer => _buffer ?? throw new InvalidOperationException("The telemetry buffer is made when the object wakes.");

    /// <summary>
    /// Starts a record with five bytes, the type and the time as a float, and returns the buffer so
    /// that the caller can append the values straight after.
    /// </summary>
    private AnalyticsBuffer Record(MessageType type)
    {
        var buffer = Buffer;
        buffer.Write((byte)type);
        buffer.Write((float)Engine.Time.UnscaledTime);
        return buffer;
    }
}

/// <summary>
/// Joins several values into one call, written in argument order without separators, so a reader
/// must know the layout from the record type.
/// </summary>
internal static class AnalyticsBufferExtensions
{
    public static void Write(this AnalyticsBuffer buffer, string text, int value)
    {
        buffer.Write(text);
        buffer.Write(value);
    }

    /// <summary>
    /// Chosen when the caller casts to byte, as the enchant records do; the value then takes one
    /// byte instead of four.
    /// </summary>
    public static void Write(this AnalyticsBuffer buffer, string text, byte value)
    {
        buffer.Write(text);
        buffer.Write(value);
    }

    public static void Write(this AnalyticsBuffer buffer, int a, int b)
    {
        buffer.Write(a);
        buffer.Write(b);
    }

    /// <summary>
    /// Takes 12 bytes, and serves both Guard and the numeric part of Parry.
    /// </summary>
    public static void Write(this AnalyticsBuffer buffer, int a, int b, int c)
    {
        buffer.Write(a);
        buffer.Write(b);
        buffer.Write(c);
    }
}
