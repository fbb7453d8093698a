using System.Numerics;
using App.Systems.Audio;

namespace App.Damages;

/// <summary>The kind of spot that was struck.</summary>
public enum DamagedType
{
    Normal = 0,
    Critical = 1,
}

/// <summary>How a hit should be shown.</summary>
public enum DamageEffectType
{
    Default = 0,
    UltimateAbility = 1,
}

/// <summary>Where and how a hit landed, and the cues to play there.</summary>
public readonly struct DamagedInfo
{
    public DamagedInfo(Vector3 position, DamagedType type, DamageEffectType effectType, CueInfoList onHitCueInfoList)
    {
        Position = position;
        Type = type;
        EffectType = effectType;
        OnHitCueInfoList = onHitCueInfoList;
    }

    public Vector3 Position { get; }

    public DamagedType Type { get; }

    public DamageEffectType EffectType { get; }

    public CueInfoList OnHitCueInfoList { get; }

    /// <summary>The same hit moved to <paramref name="position"/>.</summary>
    public DamagedInfo WithPosition(Vector3 position) => new(position, Type, EffectType, OnHitCueInfoList);
}

/// <summary>
/// The cues of one hit, held inline so a hit allocates nothing: none, or the damage's cue followed by the struck volume's.
/// </summary>
public readonly struct CueInfoList
{
    private readonly CueInfo _first;
    private readonly CueInfo _second;

    public CueInfoList(CueInfo first, CueInfo second)
    {
        _first = first;
        _second = second;
        Count = 2;
    }

    public static CueInfoList Empty => default;

    public int Count { get; }

    public CueInfo this[int index] => (uint)index < (uint)Count
        ? (index == 0 ? _first : _second)
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"The list holds {Count} cues.");

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly CueInfoList _list;
        private int _index;

        internal Enumerator(CueInfoList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly CueInfo Current => _list[_index];

        public bool MoveNext() => ++_index < _list.Count;
    }
}
