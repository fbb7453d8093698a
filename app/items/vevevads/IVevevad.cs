using App.Characters.Parameters;
using App.Interactions.Drinks;
using App.Items.Vevevads.Data;

namespace App.Items.Vevevads;

/// <summary>What a drink acts on: the drinker's parameters and resurrections.</summary>
public interface IVevevadBuffApplicable
{
    CharacterParameterManager ParameterManager { get; }

    void SetResurrectionCount(int value);
}

/// <summary>A drink cup; a random drink's cup picks one of its drinks each time it is asked.</summary>
public interface IVevevad : IDrink
{
    BaseVevevadMasterData GetVevevadMasterData();
}
