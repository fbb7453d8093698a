/*
 * Receives consumables at points on the avatar's body and turns them into effects on the player.
 * Initialize must hand over the three managers first; the mouth and the arm fetch theirs through
 * Required, which throws when that has not happened. A drink is announced on OnApply and then sent
 * on by its type, while an injector goes straight to the enchant manager. Effects and enchants are
 * started without being awaited.
 */
using App.Characters.Parameters;
using App.Enchants;
using App.Interactions.Drinks;
using App.Items.ConsumableItems.Entities.Injectors;
using App.Items.Vevevads;
using App.Players.Vevevads;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.Avatars.Items;

/// <summary>A place on the avatar where consumables act on the player, with the player's managers handed to it once she is set up.</summary>
public abstract class BasePlayerItemApplyTarget : Behaviour
{
    private readonly Subject<TinyUnit> _onApplySubject = new();

    public CharacterParameterManager? ParameterManager { get; private set; }

    public PlayerVevevadBuffManager? VevevadBuffManager { get; private set; }

    public PlayerEnchantManager? EnchantManager { get; private set; }

    /// <summary>Publishes when an item is applied here.</summary>
    public Observable<TinyUnit> OnApply => _onApplySubject;

    protected Subject<TinyUnit> OnApplySubject => _onApplySubject;

    /// <summary>
    /// The three arguments are checked before any is stored, so a failed call leaves the earlier
    /// managers in place. Calling it again replaces them.
    /// </summary>
    public void Initialize(CharacterParameterManager parameterManager, PlayerVevevadBuffManager vevevadBuffManager, PlayerEnchantManager enchantManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        ArgumentNullException.ThrowIfNull(vevevadBuffManager);
        ArgumentNullException.ThrowIfNull(enchantManager);
        ParameterManager = parameterManager;
        VevevadBuffManager = vevevadBuffManager;
        EnchantManager = enchantManager;
    }

    protected override void OnDestroy()
    {
        // Disposing an R3 subject also completes it, so listeners of OnApply see the stream end
        // with this object.
        _onApplySubject.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Gives subclasses a non-null manager, or an error naming the concrete target and its game
    /// object.
    /// </summary>
    protected T Required<T>(T? manager)
        where T : class
        => manager ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is used before the player initialised it.");
}

/// <summary>The mouth: potions apply their effects, Vevevad drinks their buff.</summary>
public sealed class PlayerDrinkablePoint : BasePlayerItemApplyTarget, IDrinkable
{
    public void Drink(IDrink drinkItem)
    {
        ArgumentNullException.ThrowIfNull(drinkItem);
        // Published before the effects start, and also for a drink of neither kind below, which
        // then changes nothing.
        OnApplySubject.OnNext(TinyUnit.Default);
        // The kinds exclude each other in this order: a drink that has parameter effects and is
        // also an IVevevad only applies the effects.
        if (drinkItem is IParameterEffectApplicableDrink potion)
        {
            Required(ParameterManager).WaitApplyEffects(potion.ParameterEffects).Forget();
        }
        else if (drinkItem is IVevevad vevevad)
        {
            Required(VevevadBuffManager).ApplyVevevad(vevevad);
        }
    }
}

/// <summary>The arm: an injector grants its status effect.</summary>
public sealed class PlayerInjectorApplyTarget : BasePlayerItemApplyTarget, IInjectorApplicable
{
    public void Apply(Injector injector)
    {
        ArgumentNullException.ThrowIfNull(injector);
        // Returns before the grant has finished, so the caller can't tell from this call when the
        // enchant takes hold.
        Required(EnchantManager).GrantEnchant(injector.Enchant).Forget();
    }
}
