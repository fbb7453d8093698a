using App.Characters.Parameters;

namespace App.Interactions.Drinks;

/// <summary>Anything that can be drunk: potions and Vevevad drinks.</summary>
public interface IDrink
{
}

/// <summary>A drink that applies parameter effects: a potion.</summary>
public interface IParameterEffectApplicableDrink : IDrink
{
    ParameterEffect[] ParameterEffects { get; }
}

/// <summary>What a drink is drunk at: the player's mouth.</summary>
public interface IDrinkable
{
    void Drink(IDrink drinkItem);
}
