namespace Platform.Animation;

/// <summary>How a curve goes from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line between the two keys.</summary>
    Linear = 0,

    /// <summary>Holds a key's value until the next key.</summary>
    Constant = 1,

    /// <summary>A cubic through the keys, with their tangents (or tangents that follow the neighbouring keys).</summary>
    Smooth = 2,
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Keeps the value of the key at that end.</summary>
    Hold = 0,

    /// <summary>Starts over: the keys repeat, end to start.</summary>
    Loop = 1,

    /// <summary>Goes back and forth: the keys repeat, forwards then backwards.</summary>
    PingPong = 2,
}

/// <summary>
/// One key of a curve: a value at a time. The tangents (slopes per second) shape a smooth curve; NaN lets the
/// curve choose one from the neighbouring keys (flat at the first and last key).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);

/// <summary>
/// A value over time through keys. Before the first key and after the last it holds their values, or repeats the keys
/// as its wrap modes say.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;
    private readonly float[] _inTangents;
    private readonly float[] _outTangents;

    public AnimationCurve(IEnumerable<Keyframe> keys, CurveInterpolation interpolation = CurveInterpolation.Linear, CurveWrapMode preWrapMode = CurveWrapMode.Hold, CurveWrapMode postWrapMode = CurveWrapMode.Hold)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (!Enum.IsDefined(interpolation))
        {
            throw new ArgumentOutOfRangeException(nameof(interpolation), interpolation, "Not a curve interpolation.");
        }

        if (!Enum.IsDefined(preWrapMode) || !Enum.IsDefined(postWrapMode))
        {
            throw new ArgumentOutOfRangeException(Enum.IsDefined(preWrapMode) ? nameof(postWrapMode) : nameof(preWrapMode), "Not a curve wrap mode.");
        }

        _keys = [.. keys];
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            var key = _keys[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || float.IsInfinity(key.InTangent) || float.IsInfinity(key.OutTangent))
            {
                throw new ArgumentException($"Key {i} of the curve is not a finite time and value.", nameof(keys));
            }

            if (i > 0 && key.Time <= _keys[i - 1].Time)
            {
                throw new ArgumentException($"Key {i} of the curve is at {key.Time} s, not after key {i - 1} at {_keys[i - 1].Time} s.", nameof(keys));
            }
        }

        Interpolation = interpolation;
        PreWrapMode = preWrapMode;
        PostWrapMode = postWrapMode;
        _inTangents = new float[_keys.Length];
        _outTangents = new float[_keys.Length];
        for (var i = 0; i < _keys.Length; i++)
        {
            var auto = AutoTangent(i);
            _inTangents[i] = float.IsNaN(_keys[i].InTangent) ? auto : _keys[i].InTangent;
            _outTangents[i] = float.IsNaN(_keys[i].OutTangent) ? auto : _keys[i].OutTangent;
        }
    }

    public CurveInterpolation Interpolation { get; }

    /// <summary>What the curve does before its first key.</summary>
    public CurveWrapMode PreWrapMode { get; }

    /// <summary>What the curve does after its last key.</summary>
    public CurveWrapMode PostWrapMode { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public float StartTime => _keys[0].Time;

    public float EndTime => _keys[^1].Time;

    /// <summary>A curve that holds one value.</summary>
    public static AnimationCurve Constant(float value) => new([new Keyframe(0f, value)]);

    /// <summary>A straight line from one key to another.</summary>
    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue)
        => new([new Keyframe(startTime, startValue), new Keyframe(endTime, endValue)]);

    /// <summary>The same keys with other wrap modes.</summary>
    public AnimationCurve WithWrapModes(CurveWrapMode preWrapMode, CurveWrapMode postWrapMode)
        => new(_keys, Interpolation, preWrapMode, postWrapMode);

    public float Evaluate(float time)
    {
        var keys = _keys;
        var keySpan = keys[^1].Time - keys[0].Time;
        if (keySpan > 0f)
        {
            if (time < keys[0].Time && PreWrapMode != CurveWrapMode.Hold)
            {
                time = Wrap(time, keys[0].Time, keySpan, PreWrapMode);
            }
            else if (time > keys[^1].Time && PostWrapMode != CurveWrapMode.Hold)
            {
                time = Wrap(time, keys[0].Time, keySpan, PostWrapMode);
            }
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // The last key at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        var s = (time - a.Time) / span;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Linear:
                return a.Value + ((b.Value - a.Value) * s);
            default:
                var s2 = s * s;
                var s3 = s2 * s;
                return (((2f * s3) - (3f * s2) + 1f) * a.Value)
                       + ((s3 - (2f * s2) + s) * span * _outTangents[lo])
                       + (((-2f * s3) + (3f * s2)) * b.Value)
                       + ((s3 - s2) * span * _inTangents[hi]);
        }
    }

    /// <summary>Whether <paramref name="other"/> gives, to the bit, what this curve gives at every time: the same keys, tangents and modes.</summary>
    internal bool EvaluatesAs(AnimationCurve other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        if (Interpolation != other.Interpolation || PreWrapMode != other.PreWrapMode || PostWrapMode != other.PostWrapMode
            || _keys.Length != other._keys.Length)
        {
            return false;
        }

        for (var i = 0; i < _keys.Length; i++)
        {
            if (!SameBits(_keys[i].Time, other._keys[i].Time) || !SameBits(_keys[i].Value, other._keys[i].Value)
                || !SameBits(_inTangents[i], other._inTangents[i]) || !SameBits(_outTangents[i], other._outTangents[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    // A time outside the keys taken back into them: a loop repeats the span, a ping-pong runs it forwards then backwards.
    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (!float.IsFinite(time))
        {
            return time;
        }

        var period = mode == CurveWrapMode.PingPong ? 2f * span : span;
        var into = (time - start) % period;
        if (into < 0f)
        {
            into += period;
        }

        if (mode == CurveWrapMode.PingPong && into > span)
        {
            into = period - into;
        }

        return start + into;
    }

    // The slope between the neighbours, so that a smooth curve flows through its inner keys; flat at either end.
    private float AutoTangent(int i)
    {
        if (i == 0 || i == _keys.Length - 1)
        {
            return 0f;
        }

        var before = _keys[i - 1];
        var after = _keys[i + 1];
        return (after.Value - before.Value) / (after.Time - before.Time);
    }
}
