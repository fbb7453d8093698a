using App.Enchants;
using App.Magics.Entities.BaseTrapMagics;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics.Entities.SlowTrapMagics;

/// <summary>
/// The slow trap: it springs when its sphere reaches a character that takes status effects, or a set piece that
/// reacts to magic and accepts the trap's owner. Each character found (once, however many of its colliders are in the
/// sphere) receives the trap's status effects, each set piece is told it was hit, the trap sounds, its body gives way
/// to the burst look and, when that has played, the trap is killed. Sprung by its life time it grants nothing.
/// </summary>
public sealed class SlowTrap : BaseTrap, IPrefabComponent<SlowTrap>
{
    private GameObject? _trapBody;
    private BaseMagicBulletEffectController? _effectController;
    private AudioSource? _criAtomSource;
    private List<IEnchantGrantablePoint> _enchantGrantablePoints = new();
    private List<IMagicHittable> _magicHittables = new();
    private AudioBank? _acb;

    public GameObject? TrapBody
    {
        get => _trapBody;
        set => _trapBody = value;
    }

    public BaseMagicBulletEffectController? EffectController
    {
        get => _effectController;
        set => _effectController = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    /// <summary>The characters the accepting search found, each once.</summary>
    public IReadOnlyList<IEnchantGrantablePoint> EnchantGrantablePoints => _enchantGrantablePoints;

    public static void DescribePrefabFields(PrefabFields<SlowTrap> fields) => DescribeTrapFields(fields)
        .Reference<GameObject>("trapBody", static (c, v) => c._trapBody = v)
        .Reference<BaseMagicBulletEffectController>("effectController", static (c, v) => c._effectController = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v);

    protected override void OnInitialize()
    {
        _effectController?.PlayLoopAnimation();
        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_SlowTrap);
    }

    // A character reached through several of its colliders, or a set piece through several, counts once.
    protected override bool CheckSearchResult(int hitCount)
    {
        _enchantGrantablePoints.Clear();
        _magicHittables.Clear();
        var owner = OwnerAttacker?.LayerNumber ?? -1;
        var accepted = false;
        for (var i = 0; i < hitCount; i++)
        {
            var collider = SearchTargetResults[i];
            if (!collider.IsAlive())
            {
                continue;
            }

            if (collider.GetComponentInParent<IEnchantGrantablePoint>() is { } point)
            {
                if (!_enchantGrantablePoints.Contains(point))
                {
                    _enchantGrantablePoints.Add(point);
                }

                accepted = true;
            }
            else if (collider.GetComponent<IMagicHittable>() is { } hittable && hittable.CanHit(owner))
            {
                if (!_magicHittables.Contains(hittable))
                {
                    _magicHittables.Add(hittable);
                }

                accepted = true;
            }
        }

        return accepted;
    }

    protected override void Burst()
    {
        var enchants = new Enchant[EnchantMasterDataList.Length];
        for (var i = 0; i < enchants.Length; i++)
        {
            enchants[i] = new Enchant(OwnerAttacker!, EnchantMasterDataList[i]);
        }

        foreach (var point in _enchantGrantablePoints)
        {
            point.GrantEnchant(enchants).Forget();
        }

        foreach (var hittable in _magicHittables)
        {
            hittable.OnHit(null);
        }

        _criAtomSource?.PlayBy(_acb, kexo.Magic_SlowTrap.Magic_SlowTrap.start);
        base.Burst();
        InvokePlayEffectOnCompleteDestroy().Forget();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _enchantGrantablePoints = new List<IEnchantGrantablePoint>();
        _magicHittables = new List<IMagicHittable>();
    }

    private async ValueTask InvokePlayEffectOnCompleteDestroy()
    {
        if (_effectController.IsAlive())
        {
            _effectController.GameObject.SetActive(true);
        }

        _trapBody?.SetActive(false);
        if (_effectController.IsAlive())
        {
            await _effectController.WaitPlayBurstAnimation(DestroyCancellationToken);
        }

        Kill();
    }
}
