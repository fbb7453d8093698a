using Platform.Engine;

namespace App.Magics;

/// <summary>The families a master-data file may name.</summary>
public static class MagicFamilyNames
{
    public const string Standard = "Standard";
    public const string Tracking = "Tracking";
    public const string FireCharge = "FireCharge";
    public const string Particle = "Particle";
    public const string ShockWave = "ShockWave";
    public const string PointExplosion = "PointExplosion";
    public const string Trap = "Trap";
    public const string IceTurret = "IceTurret";
    public const string Wall = "Wall";
    public const string MolotovCocktail = "MolotovCocktail";
    public const string ThunderDome = "ThunderDome";

    public static IReadOnlyList<string> All { get; } =
        [Standard, Tracking, FireCharge, Particle, ShockWave, PointExplosion, Trap, IceTurret, Wall, MolotovCocktail, ThunderDome];
}

/// <summary>How the database makes a family's master data from its file and its templates.</summary>
public abstract class MagicFamily
{
    protected MagicFamily(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public abstract Type MagicComponentType { get; }

    public abstract MagicMasterData Create(MagicMasterDataRecord record, GameObjectTemplate[] levelTemplates);
}

/// <summary>A family whose templates hold a <typeparamref name="TMagic"/> on their root.</summary>
public sealed class MagicFamily<TMagic> : MagicFamily
    where TMagic : BaseMagic
{
    private readonly Func<MagicMasterDataRecord, MagicTemplate<TMagic>[], MagicMasterData> _create;

    public MagicFamily(string name, Func<MagicMasterDataRecord, MagicTemplate<TMagic>[], MagicMasterData> create)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
    }

    public override Type MagicComponentType => typeof(TMagic);

    public override MagicMasterData Create(MagicMasterDataRecord record, GameObjectTemplate[] levelTemplates)
    {
        ArgumentNullException.ThrowIfNull(levelTemplates);
        var templates = new MagicTemplate<TMagic>[levelTemplates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] = new MagicTemplate<TMagic>(levelTemplates[i]);
        }

        return _create(record, templates);
    }
}

/// <summary>The families the game has built, by name.</summary>
public sealed class MagicFamilyRegistry
{
    private readonly Dictionary<string, MagicFamily> _families = new(StringComparer.Ordinal);

    public IReadOnlyCollection<MagicFamily> Families => _families.Values;

    /// <exception cref="ArgumentException">The name is not one of <see cref="MagicFamilyNames"/>, or is taken.</exception>
    public MagicFamilyRegistry Add(MagicFamily family)
    {
        ArgumentNullException.ThrowIfNull(family);
        if (!MagicFamilyNames.All.Contains(family.Name, StringComparer.Ordinal))
        {
            throw new ArgumentException($"'{family.Name}' is not a magic family.", nameof(family));
        }

        if (!_families.TryAdd(family.Name, family))
        {
            throw new ArgumentException($"The {family.Name} family is registered twice.", nameof(family));
        }

        return this;
    }

    public bool TryGet(string name, out MagicFamily family) => _families.TryGetValue(name, out family!);
}

/// <summary>
/// A magic whose family is known but not built yet: its texts and icon serve the HUD and the menus; it cannot be cast.
/// </summary>
public sealed class UnbuiltFamilyMagicMasterData : MagicMasterData
{
    public UnbuiltFamilyMagicMasterData(MagicMasterDataRecord record)
        : base(record)
    {
    }

    public override int LevelCount => 0;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => throw NotBuilt();

    public override IMagicEmitter GetEmitterBy(int magicLevel) => throw NotBuilt();

    private NotSupportedException NotBuilt() => new($"{this} belongs to the {Family} family, which the game does not have yet.");
}
