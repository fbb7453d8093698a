namespace Platform.Particles;

/// <summary>A small seeded generator (xorshift), so that a system draws the same particles from the same seed.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>From 0 up to, not including, 1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>From -1 to 1.</summary>
    public float NextSigned() => (Next() * 2f) - 1f;
}
