using System.Numerics;
using App.Attackers;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>
/// The thrown molotov bottle: it bursts on the first thing it may hit and throws its fire areas out of the burst. It
/// keeps the areas it has made, and throws them again at its next burst once they have burnt out.
/// </summary>
public sealed class MolotovCocktailMagic : ThrownMagicObject, IAvoidableAttack, IPrefabComponent<MolotovCocktailMagic>
{
    /// <summary>The most fire areas one burst may throw.</summary>
    public const int MaxScatterCount = 16;

    /// <summary>How far above the burst the areas start.</summary>
    public const float ScatterHeight = 0.5f;

    private GameObjectTemplate? _damageAreaPrefab;
    private List<MolotovCocktailDamageArea> _areas = new(4);
    private MolotovCocktailDamageArea[] _scattered = [];

    /// <summary>The fire area thrown out at the burst.</summary>
    public GameObjectTemplate? DamageAreaPrefab
    {
        get => _damageAreaPrefab;
        set => _damageAreaPrefab = value;
    }

    IAttacker IAvoidableAttack.Attacker => Attacker!;

    /// <summary>The fire areas the bottle has made, thrown or waiting.</summary>
    public IReadOnlyList<MolotovCocktailDamageArea> Areas => _areas;

    public static void DescribePrefabFields(PrefabFields<MolotovCocktailMagic> fields) => DescribeThrownFields(fields)
        .Prefab("damageAreaPrefab", static (c, v) => c._damageAreaPrefab = v);

    /// <summary>
    /// Plays the bottle's burst and throws the level's areas out of it, each a child of the bottle half a metre above it,
    /// in creation order. The areas of an earlier burst that have burnt out are thrown again before any new one is made;
    /// the list returned is the bottle's own and is rewritten at its next burst.
    /// </summary>
    /// <exception cref="InvalidOperationException">Areas are asked for and there is no area template, or its root holds no area.</exception>
    public MolotovCocktailDamageArea[] ScatterDamageArea(DamageAreaScatterInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        EffectController?.WaitPlayBurstAnimation(DestroyCancellationToken).Forget();
        var count = Math.Clamp(info.DamageAreaScatterCount, 0, MaxScatterCount);
        if (count == 0)
        {
            return [];
        }

        var template = _damageAreaPrefab ?? throw new InvalidOperationException($"The molotov '{Name}' has no fire area template.");
        var origin = OwnTransform.Position + new Vector3(0f, ScatterHeight, 0f);
        if (_scattered.Length != count)
        {
            _scattered = new MolotovCocktailDamageArea[count];
        }

        _areas.RemoveAll(static a => !a.IsAlive() || !a.GameObject.IsAlive() || a.GameObject.IsDestroyPending);
        var reused = 0;
        for (var i = 0; i < count; i++)
        {
            MolotovCocktailDamageArea area;
            if (NextEndedArea(ref reused) is { } ended)
            {
                area = ended;
                area.ResetForReuse();
                area.Transform.SetParent(OwnTransform, worldPositionStays: false);
                area.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
                area.GameObject.SetActive(true);
            }
            else
            {
                area = CreateArea(template, origin);
                _areas.Add(area);
                reused = _areas.Count;
            }

            area.Initialize(info.DamageAreaLifeTimeSecond);
            area.ThrowByRandomAngle().Forget();
            _scattered[i] = area;
        }

        return _scattered;
    }

    /// <summary>
    /// Makes the areas a burst of <paramref name="info"/> throws, switched off and waiting, so that a pooled bottle copies
    /// nothing at its bursts: it is asked before the first throw, for every level, as a pooled copy's other pieces are kept.
    /// </summary>
    public void PrepareDamageAreas(DamageAreaScatterInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var count = Math.Clamp(info.DamageAreaScatterCount, 0, MaxScatterCount);
        if (count == 0 || _damageAreaPrefab is not { } template)
        {
            return;
        }

        _areas.RemoveAll(static a => !a.IsAlive() || !a.GameObject.IsAlive() || a.GameObject.IsDestroyPending);
        while (_areas.Count < count)
        {
            var area = CreateArea(template, OwnTransform.Position);
            area.ResetForReuse();
            _areas.Add(area);
        }

        // The list a burst of this count hands out, too.
        if (_scattered.Length != count)
        {
            _scattered = new MolotovCocktailDamageArea[count];
        }
    }

    // The areas go out and wait switched off under the bottle for its next throw.
    protected override void OnResetForReuse()
    {
        foreach (var area in _areas)
        {
            if (area.IsAlive() && area.GameObject.IsAlive())
            {
                area.ResetForReuse();
            }
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _areas = new List<MolotovCocktailDamageArea>(4);
        _scattered = [];
    }

    private MolotovCocktailDamageArea CreateArea(GameObjectTemplate template, Vector3 origin)
    {
        var copy = Instantiate(template, OwnTransform);
        copy.Transform.SetPositionAndRotation(origin, Quaternion.Identity);
        if (copy.GetComponent<MolotovCocktailDamageArea>() is { } area)
        {
            return area;
        }

        DestroyImmediate(copy);
        throw new InvalidOperationException($"The fire area template '{template.Name}' has no fire area on its root.");
    }

    private MolotovCocktailDamageArea? NextEndedArea(ref int from)
    {
        while (from < _areas.Count)
        {
            var area = _areas[from++];
            if (area.HasEnded)
            {
                return area;
            }
        }

        return null;
    }
}
