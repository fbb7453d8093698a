using App.Characters.Parameters;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players.Parameters;
using App.Players.Repositories.Vevevads;
using R3;

namespace App.Players.Vevevads;

/// <summary>
/// The drink in effect, one at a time: a decorator of the player's maximum for a parameter drink, and the source of
/// resurrections for a resurrection drink. The drink's id is saved with the game and restored on load.
/// </summary>
public sealed class PlayerVevevadBuffManager : IVevevadBuffApplicable, IParameterDecorator, IResurrectionPowerAvailable, IPlayerVevevadBuffManager, IDisposable
{
    private readonly VevevadDatabase _vevevadDatabase;
    private readonly IPlayerVevevadBuffRepository _vevevadBuffRepository;
    private readonly ReactiveProperty<int> _resurrectionCount = new(0);
    private BaseVevevadMasterData? _applyingBuffVevevadData;
    private bool _isActive = true;

    public PlayerVevevadBuffManager(VevevadDatabase vevevadDatabase, IPlayerVevevadBuffRepository vevevadBuffRepository, PlayerParameterManagerController parameterManagerController)
    {
        ArgumentNullException.ThrowIfNull(vevevadDatabase);
        ArgumentNullException.ThrowIfNull(vevevadBuffRepository);
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        _vevevadDatabase = vevevadDatabase;
        _vevevadBuffRepository = vevevadBuffRepository;
        ParameterManager = parameterManagerController.ParameterManager;
    }

    /// <summary>A drink is in effect; no other can be taken.</summary>
    public bool HasDrink { get; private set; }

    public CharacterParameterManager ParameterManager { get; }

    /// <summary>The drink in effect, or the resurrection drink whose last resurrection was spent; none after a removal.</summary>
    public BaseVevevadMasterData? ApplyingBuffVevevadData => _applyingBuffVevevadData;

    /// <summary>The id saved with the game: the remembered drink's, 0 when none.</summary>
    public int ApplyingVevevadBuffId => _applyingBuffVevevadData?.Id ?? 0;

    public ReadOnlyReactiveProperty<int> ResurrectionCount => _resurrectionCount;

    /// <summary>
    /// Restores the saved drink; an id that names no drink leaves none in effect. A drink of the game played before is
    /// removed first, so a loaded game never keeps it in place of its own.
    /// </summary>
    public async Task LoadByProvider()
    {
        Activate();
        var id = await _vevevadBuffRepository.FetchCurrentApllyingVevevadId();
        RemoveVevevadEffect();
        if (_vevevadDatabase.GetVevevadById(id) is { } vevevad)
        {
            ApplyVevevad(vevevad);
        }
    }

    /// <summary>The parameter change counts again from the next recalculation of the maximum.</summary>
    public void Activate() => _isActive = true;

    /// <summary>The parameter change stops counting from the next recalculation of the maximum.</summary>
    public void DeActivate() => _isActive = false;

    public void ApplyVevevad(IVevevad vevevad)
    {
        ArgumentNullException.ThrowIfNull(vevevad);
        if (!HasDrink)
        {
            ApplyVevevad(vevevad.GetVevevadMasterData());
        }
    }

    /// <summary>Ignored while a drink is in effect.</summary>
    public void ApplyVevevad(BaseVevevadMasterData vevevadData)
    {
        ArgumentNullException.ThrowIfNull(vevevadData);
        if (HasDrink)
        {
            return;
        }

        HasDrink = true;
        SetResurrectionCount(0);
        _applyingBuffVevevadData = vevevadData;
        vevevadData.ApplyBuffTo(this);
    }

    public void RemoveVevevadEffect()
    {
        HasDrink = false;
        var removed = _applyingBuffVevevadData;
        _applyingBuffVevevadData = null;
        removed?.RemoveBuffBy(this);
    }

    public CharacterParameter Decorate(CharacterParameter sourceParameter)
    {
        if (_isActive && _applyingBuffVevevadData is ParameterEffectVevevadMasterData drink)
        {
            var data = drink.CalculateCharacterParameterData;
            var operand = data.Parameter;
            return ParameterCalculator.Execute(in sourceParameter, in operand, data.CalculateMethodType);
        }

        return sourceParameter;
    }

    public void SetResurrectionCount(int value) => _resurrectionCount.Value = value;

    /// <summary>Spends one resurrection of a resurrection drink; the spent drink no longer blocks a new one but stays remembered.</summary>
    public bool TryConsumeResurrectionPower()
    {
        if (_applyingBuffVevevadData is not ResurrectionVevevadMasterData || _resurrectionCount.Value <= 0)
        {
            return false;
        }

        _resurrectionCount.Value--;
        HasDrink = false;
        return true;
    }

    public void Dispose() => _resurrectionCount.Dispose();
}
