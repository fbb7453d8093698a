using App.Attackers;
using App.Characters.Parameters;
using App.Interactions.Drinks;
using App.Items.ConsumableItems.Effects;
using App.Utilities;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Items.ConsumableItems.Entities.Potions;

/// <summary>
/// A potion: brought to the mouth while held, it is drunk once (its parameter effects apply, the reserved item is
/// spent, its liquid is gone) and, drained, falls and shatters on the next thing it touches that is not the player, her
/// equipment or an item. While parameter effects are blocked the touch does nothing and the potion stays full.
/// </summary>
public sealed class Potion : BaseConsumableItem, IParameterEffectApplicableDrink, IPrefabComponent<Potion>
{
    public const string DrinkingHapticPattern = "drinking";

    private ParameterEffect[] _parameterEffects = [];
    private GameObject?[] _liquidContents = [];
    private ItemEffectController? _itemEffectController;
    private AudioSource? _criAtomSource;
    private CompositeDisposable _disposables = new();
    private Lock _consumeLock = new();
    private IAttacker? _latestOwnerAttacker;
    private AudioBank? _itemsAcb;
    private AudioBank? _battleAcb;

    public ParameterEffect[] ParameterEffects => _parameterEffects;

    public IAttacker? LatestOwnerAttacker => _latestOwnerAttacker;

    public static void DescribePrefabFields(PrefabFields<Potion> fields) => DescribeConsumableFields(fields)
        .Data("parameterEffects", ItemPrefabJsonContext.Default.ParameterEffectArray, static (c, v) => c._parameterEffects = v)
        .References<GameObject>("liquidContents", static (c, v) => c._liquidContents = v)
        .Reference<ItemEffectController>("itemEffectController", static (c, v) => c._itemEffectController = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v);

    /// <summary>True for a layer whose touch shatters the drained potion.</summary>
    public bool IsIgnoreLayerForHit(int layer) => ItemBreakage.IsIgnoreLayerForHit(_latestOwnerAttacker, layer);

    /// <summary>Shatters on <paramref name="hitObject"/>: lets go of the hand, hurts a damageable point by 1, breaks and is gone.</summary>
    public void Crash(GameObject hitObject)
    {
        ItemBreakage.Shatter(this, hitObject, _latestOwnerAttacker, _itemEffectController, effectStaysWithItem: false, _criAtomSource, _itemsAcb);
        if (!IsDestroyed)
        {
            Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        var loader = CueSheetLoader.For(Engine);
        _itemsAcb = loader.GetAcbFor(CueSheet.Items);
        _battleAcb = loader.GetAcbFor(CueSheet.Battle);
    }

    protected override void OnGrab()
    {
        _latestOwnerAttacker = GrabbableObject.CurrentGrabbedBy?.OwnerAttacker;
        if (IsConsumed || IsReturned || GrabbableObject.OwnCollider is not { } collider)
        {
            return;
        }

        // Each grab arms a detector; the flags let only the first touch of any of them drink.
        collider.OnTriggerEnterAsObservable()
            .Select(static other => other.IsAlive() ? other.GetComponent<IDrinkable>() : null)
            .Where(this, static (drinkable, self) => drinkable is not null && !self.IsReturned && !self.IsConsumed)
            .Take(1)
            .Subscribe(this, static (drinkable, self) => self.DrinkInto(drinkable!))
            .AddTo(_disposables);
    }

    protected override void OnUnGrab()
    {
    }

    protected override void OnConsume() => Engine.HapticVest.Play(DrinkingHapticPattern);

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _disposables = new CompositeDisposable();
        _consumeLock = new Lock();
    }

    private void DrinkInto(IDrinkable drinkable)
    {
        lock (_consumeLock)
        {
            if (GlobalParameterEffectBlocker.IsBlocking || IsConsumed || IsReturned)
            {
                return;
            }

            Consume();
            drinkable.Drink(this);
            _criAtomSource?.PlayBy(_battleAcb, kexo.Battle.Battle.heal);
            foreach (var liquid in _liquidContents)
            {
                liquid?.SetActive(false);
            }

            GrabbableObject.UpdateUseGravityStatus(true);
            if (GrabbableObject.OwnCollider is { } collider)
            {
                ItemBreakage.Arm(collider, IsIgnoreLayerForHit, Crash).AddTo(_disposables);
            }
        }
    }
}
