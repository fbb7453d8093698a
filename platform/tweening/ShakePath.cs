using System.Numerics;
using Platform.Engine;

namespace Platform.Tweening;

/// <summary>
/// The turning points of a position shake and the position between them at any time: half a step out to the first,
/// whole steps between turns, half a step back to the start. Drawn once per start; the points live in one reused array.
/// </summary>
internal sealed class ShakePath
{
    private readonly float _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;
    private readonly float _step;
    private Vector3 _origin;

    public ShakePath(float duration, float strength, float vibrato, float randomness, bool fadeOut)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(vibrato) || !float.IsFinite(randomness))
        {
            throw new ArgumentException("A shake needs a finite strength, vibrato and randomness.");
        }

        Duration = Math.Max(0f, duration);
        _strength = strength;
        _randomness = randomness;
        _fadeOut = fadeOut;
        _points = new Vector3[Math.Max(2, (int)(vibrato * Duration))];
        _step = Duration / (_points.Length - 1);
    }

    public float Duration { get; }

    public void Begin(Vector3 origin, Random random)
    {
        _origin = origin;
        var count = _points.Length;
        var strength = _strength;
        var decay = _fadeOut ? _strength / count : 0f;
        var angle = Uniform(random, 0f, 360f);
        for (var i = 0; i < count; i++)
        {
            angle = angle - 180f + Uniform(random, -_randomness, _randomness);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Uniform(random, -_randomness, _randomness) * MathUtil.Deg2Rad);
            var radians = angle * MathUtil.Deg2Rad;
            _points[i] = i == count - 1
                ? origin
                : origin + Vector3.Transform(new Vector3(strength * MathF.Cos(radians), strength * MathF.Sin(radians), 0f), tilt);
            strength -= decay;
        }
    }

    /// <summary>The position <paramref name="time"/> seconds into the shake; the start again from its end on.</summary>
    public Vector3 At(float time)
    {
        if (!(time > 0f))
        {
            return _origin;
        }

        if (time >= Duration)
        {
            return _origin;
        }

        // Segment 0 runs [0, step/2), segment i from (i − 1/2)·step for a whole step, the last for half a step.
        var i = Math.Min(_points.Length - 1, (int)((time / _step) + 0.5f));
        var start = i == 0 ? 0f : (i - 0.5f) * _step;
        var length = i == 0 || i == _points.Length - 1 ? _step / 2f : _step;
        var from = i == 0 ? _origin : _points[i - 1];
        return Vector3.Lerp(from, _points[i], Math.Clamp((time - start) / length, 0f, 1f));
    }

    private static float Uniform(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
