/*
 * Turns an authored clip definition into a checked, read-only clip. Build validates the curves
 * first, passing each one's keys to BuildCurve, then the events, then settles the length, which
 * depends on both. The first bad field stops the work with an AnimationDefinitionException whose
 * field path matches the JSON, and AnimationAssets.Checked rethrows that as an
 * AssetFormatException for the file. Each ClipCurve pairs a sampled AnimationCurve with the object
 * path and property it drives.
 */
namespace Platform.Animation;

/// <summary>
/// A clip ready to play: curves bound to properties of the animator's object and its children, and events at
/// times. Made by <see cref="Build"/> from its authored form; never changes afterwards.
/// </summary>
public sealed class AnimationClip
{
    private readonly ClipCurve[] _curves;
    /// <summary>
    /// In ascending time, since Build sorts the array before handing it over.
    /// </summary>
    private readonly AnimationEvent[] _events;

    private AnimationClip(string name, float length, bool loop, float frameRate, ClipCurve[] curves, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        FrameRate = frameRate;
        _curves = curves;
        _events = events;
    }

    public string Name { get; }

    /// <summary>Seconds of one play through.</summary>
    public float Length { get; }

    /// <summary>Whether a state playing it starts over at the end, rather than holding the last pose.</summary>
    public bool Loop { get; }

    /// <summary>Frames a second it was authored at; 0 when it has none.</summary>
    public float FrameRate { get; }

    /// <summary>The events, by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public int CurveCount => _curves.Length;

    internal ReadOnlySpan<ClipCurve> Curves => _curves;

    internal ReadOnlySpan<AnimationEvent> EventSpan => _events;

    /// <summary>Checks the authored clip and makes it; a bad field throws <see cref="AnimationDefinitionException"/> naming it.</summary>
    public static AnimationClip Build(string name, AnimationClipDefinition definition)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(definition);
        var curves = new ClipCurve[definition.Curves.Count];
        // Keyed on the trimmed path, so "/Arm/" and "Arm" count as the same object and a second
        // curve for the same property there is rejected.
        var seen = new HashSet<(string Path, AnimatedProperty Property)>();
        // Latest key or event time seen so far, used as the length when the definition gives none.
        var lastTime = 0f;
        for (var i = 0; i < curves.Length; i++)
        {
            var field = $"curves[{i}]";
            var authored = definition.Curves[i] ?? throw new AnimationDefinitionException(field, "the curve is empty");
            var path = (authored.Path ?? string.Empty).Trim('/');
            if (!AnimatedProperty.TryParse(authored.Property, out var property, out var problem))
            {
                throw new AnimationDefinitionException(field + ".property", problem);
            }

            if (!seen.Add((path, property)))
            {
                throw new AnimationDefinitionException(field, $"\"{authored.Property}\" of \"{path}\" is animated by an earlier curve too");
            }

            var curve = BuildCurve(field, authored);
            lastTime = MathF.Max(lastTime, curve.EndTime);
            curves[i] = new ClipCurve(path, property, curve);
        }

        var events = new AnimationEvent[definition.Events.Count];
        for (var i = 0; i < events.Length; i++)
        {
            var authored = definition.Events[i] ?? throw new AnimationDefinitionException($"events[{i}]", "the event is empty");
            if (string.IsNullOrWhiteSpace(authored.Function))
            {
                throw new AnimationDefinitionException($"events[{i}].function", "an event needs the name of the function it calls");
            }

            if (!float.IsFinite(authored.Time) || authored.Time < 0f)
            {
                throw new AnimationDefinitionException($"events[{i}].time", $"{authored.Time} is not a time of the clip");
            }

            lastTime = MathF.Max(lastTime, authored.Time);
            events[i] = new AnimationEvent(authored.Time, authored.Function, authored.Float, authored.Int, authored.String ?? string.Empty);
        }

        // With keys ending at 1.5 s and an event at 2 s, a clip without a length lasts 2 s. An
        // authored length wins even when it is shorter than the curves: keys beyond it are
        // accepted, and only events are held to it.
        var length = definition.Length ?? lastTime;
        // Written as a negated comparison so that NaN fails too. A derived length of 0, from a
        // clip with nothing after 0 s, also ends here.
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new AnimationDefinitionException("length", definition.Length is null
                ? "the clip has no keys or events after 0 s; give it a length"
                : $"{length} is not a length; a clip lasts more than 0 s");
        }

        // Needs a second pass because the length is known only once all curves and events are
        // read. It runs before the sort, so the index in the error is still the event's place in
        // the JSON.
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i].Time > length)
            {
                throw new AnimationDefinitionException($"events[{i}].time", $"{events[i].Time} s is after the end of the clip ({length} s)");
            }
        }

        if (!float.IsFinite(definition.FrameRate) || definition.FrameRate < 0f)
        {
            throw new AnimationDefinitionException("frameRate", $"{definition.FrameRate} is not a frame rate; give frames a second, or leave it out");
        }

        // Array.Sort is not stable, so events with equal times may not keep their authored order.
        Array.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
        return new AnimationClip(name, length, definition.Loop, definition.FrameRate, curves, events);
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : string.Empty)})";

    /// <summary>
    /// Takes the field prefix, such as "curves[2]", so that errors name the full path down to the
    /// key.
    /// </summary>
    internal static AnimationCurve BuildCurve(string field, AnimationCurveDefinition authored)
    {
        // Names match exactly, including case; "Linear" is rejected.
        var interpolation = authored.Interpolation switch
        {
            null or "linear" => CurveInterpolation.Linear,
            "constant" => CurveInterpolation.Constant,
            "smooth" => CurveInterpolation.Smooth,
            var other => throw new AnimationDefinitionException(field + ".interpolation", $"\"{other}\" is not linear, constant or smooth"),
        };
        var preWrap = WrapOf(field + ".preWrap", authored.PreWrap);
        var postWrap = WrapOf(field + ".postWrap", authored.PostWrap);
        if (authored.Keys.Count == 0)
        {
            throw new AnimationDefinitionException(field + ".keys", "a curve needs at least one key");
        }

        var keys = new Keyframe[authored.Keys.Count];
        for (var k = 0; k < keys.Length; k++)
        {
            var key = authored.Keys[k] ?? throw new AnimationDefinitionException($"{field}.keys[{k}]", "the key is empty");
            // Times must strictly increase, which makes the last key's time the curve's end and
            // keeps the gap between neighbours above zero for Evaluate to divide by.
            // AnimationCurve checks order as well, but throws ArgumentException, which carries no
            // JSON field and which AnimationAssets.Checked does not catch.
            if (!float.IsFinite(key.Time) || key.Time < 0f || (k > 0 && key.Time <= keys[k - 1].Time))
            {
                throw new AnimationDefinitionException($"{field}.keys[{k}].time", k == 0
                    ? $"{key.Time} is not a time of the clip"
                    : $"{key.Time} does not come after the key before it ({keys[k - 1].Time})");
            }

            // A tangent that was left out passes; only one that is given must be finite.
            if (!float.IsFinite(key.Value) || key.InTangent is { } i && !float.IsFinite(i) || key.OutTangent is { } o && !float.IsFinite(o))
            {
                throw new AnimationDefinitionException($"{field}.keys[{k}]", "the value and tangents must be finite numbers");
            }

            // NaN tells AnimationCurve to work the slope out from the neighbours: for keys (0, 0),
            // (1, 2), (2, 6) the middle one gets (6 - 0) / (2 - 0) = 3.
            keys[k] = new Keyframe(key.Time, key.Value, key.InTangent ?? float.NaN, key.OutTangent ?? float.NaN);
        }

        return new AnimationCurve(keys, interpolation, preWrap, postWrap);
    }

    private static CurveWrapMode WrapOf(string field, string? text) => text switch
    {
        null or "hold" => CurveWrapMode.Hold,
        "loop" => CurveWrapMode.Loop,
        "pingPong" => CurveWrapMode.PingPong,
        var other => throw new AnimationDefinitionException(field, $"\"{other}\" is not hold, loop or pingPong"),
    };
}

/// <summary>A curve of a clip and the property it drives.</summary>
internal sealed class ClipCurve
{
    public ClipCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public AnimationCurve Curve { get; }
}

/// <summary>An authored animation field that cannot be used, named as the JSON names it.</summary>
public sealed class AnimationDefinitionException : Exception
{
    /// <summary>
    /// The field goes into the message as well, because AnimationAssets passes only the message
    /// text on to its own exception.
    /// </summary>
    public AnimationDefinitionException(string field, string problem, Exception? innerException = null)
        : base($"{field}: {problem}", innerException)
    {
        Field = field;
    }

    public string Field { get; }
}
