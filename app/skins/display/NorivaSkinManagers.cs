using App.Animations;
using Platform.Assets;
using Platform.Engine;

namespace App.NorivaSkins;

/// <summary>The ten hair objects of one outfit model, one per hair style; exactly one is shown.</summary>
public sealed class NorivaHairManager : Behaviour, IPrefabComponent<NorivaHairManager>
{
    private GameObject?[] _hair = new GameObject?[HairCount];

    public const int HairCount = 10;

    public IReadOnlyList<GameObject?> Hair => _hair;

    /// <summary>The hair objects in the order of <see cref="NorivaHairType"/>, Default to Bunny.</summary>
    public static void DescribePrefabFields(PrefabFields<NorivaHairManager> fields)
        => fields.References<GameObject>("hair", static (c, v) => c._hair = v.Length == HairCount ? v : throw new ArgumentException($"An outfit carries {HairCount} hair objects, one per hair style; {v.Length} are given."));

    public void SetHair(IReadOnlyList<GameObject> hair)
    {
        ArgumentNullException.ThrowIfNull(hair);
        _hair = hair.Count == HairCount ? [.. hair] : throw new ArgumentException($"An outfit carries {HairCount} hair objects.", nameof(hair));
    }

    public void ChangeHairTo(NorivaHairType hair)
    {
        for (var i = 0; i < _hair.Length; i++)
        {
            _hair[i]?.SetActive((NorivaHairType)i == hair);
        }
    }
}

/// <summary>One outfit model: its hair variants and the fader of the whole model.</summary>
public sealed class NorivaSkinManager : Behaviour, IPrefabComponent<NorivaSkinManager>
{
    public NorivaHairManager? HairManager { get; set; }

    public CharacterFaderUtil? CharacterFader { get; set; }

    public static void DescribePrefabFields(PrefabFields<NorivaSkinManager> fields) => fields
        .Reference<NorivaHairManager>("hairManager", static (c, v) => c.HairManager = v)
        .Reference<CharacterFaderUtil>("characterFader", static (c, v) => c.CharacterFader = v);

    public void SetActive(bool value) => GameObject.SetActive(value);

    public void ChangeHairTo(NorivaHairType hair) => HairManager?.ChangeHairTo(hair);

    public void ToggleFadeTo(bool value) => CharacterFader?.ToggleFade(value);
}
