/*
 * Hands out the battle inputs as reactive properties that belong to the key bind given to the
 * constructor. Initialize starts that bind listening and copies the Value of each input into a
 * field; the getters then return those same objects through Ready. The fields are null until then,
 * so Initialize has to run before a property is read. No input is computed here: which button
 * drives an action is decided wholly by the bind.
 */
using Draskel;
using R3;

namespace App.Systems.Inputs;

/// <summary>Battle: magic, shield, blink, reload, ultimate, items.</summary>
public sealed class DungeonGameInputEventProvider
{
    private readonly IDungeonGameInputKeyBind _keyBind;
    private ReadOnlyReactiveProperty<float>? _selectItemInput;
    private ReadOnlyReactiveProperty<bool>? _showMagicSelectInput;
    private ReadOnlyReactiveProperty<bool>? _parryInput;
    private ReadOnlyReactiveProperty<bool>? _deployShieldInput;
    private ReadOnlyReactiveProperty<bool>? _blinkInput;
    private ReadOnlyReactiveProperty<bool>? _useMagic1Input;
    private ReadOnlyReactiveProperty<bool>? _useMagic2Input;
    private ReadOnlyReactiveProperty<bool>? _useItemInput;
    private ReadOnlyReactiveProperty<bool>? _useUltimateAbilityInput;
    private ReadOnlyReactiveProperty<bool>? _reloadInput;
    private ReadOnlyReactiveProperty<bool>? _acceptInput;
    private ReadOnlyReactiveProperty<bool>? _okInput;

    public DungeonGameInputEventProvider(IDungeonGameInputKeyBind keyBind)
    {
        ArgumentNullException.ThrowIfNull(keyBind);
        _keyBind = keyBind;
    }

    /// <summary>The right stick's vertical part: item selection.</summary>
    public ReadOnlyReactiveProperty<float> SelectItemInput => Ready(_selectItemInput);

    /// <summary>The right stick's click.</summary>
    public ReadOnlyReactiveProperty<bool> ShowMagicSelectInput => Ready(_showMagicSelectInput);

    /// <summary>The left hand trigger; the same input as <see cref="DeployShieldInput"/>.</summary>
    public ReadOnlyReactiveProperty<bool> ParryInput => Ready(_parryInput);

    /// <summary>
    /// Has its own field, filled from the bind's DeployShield and not from Parry, so a bind can
    /// split the two without a change here.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> DeployShieldInput => Ready(_deployShieldInput);

    /// <summary>The left index trigger.</summary>
    public ReadOnlyReactiveProperty<bool> BlinkInput => Ready(_blinkInput);

    /// <summary>The right index trigger; the same input as <see cref="UseItemInput"/>.</summary>
    public ReadOnlyReactiveProperty<bool> UseMagic1Input => Ready(_useMagic1Input);

    /// <summary>The right hand trigger.</summary>
    public ReadOnlyReactiveProperty<bool> UseMagic2Input => Ready(_useMagic2Input);

    /// <summary>
    /// Read from the bind's UseItem, independently of UseMagic1; a consumer that listens to both
    /// reacts twice where the bind gives them one trigger.
    /// </summary>
    public ReadOnlyReactiveProperty<bool> UseItemInput => Ready(_useItemInput);

    /// <summary>All four triggers together.</summary>
    public ReadOnlyReactiveProperty<bool> UseUltimateAbilityInput => Ready(_useUltimateAbilityInput);

    /// <summary>Both right triggers together.</summary>
    public ReadOnlyReactiveProperty<bool> ReloadInput => Ready(_reloadInput);

    /// <summary>The index triggers, A or X, whichever changed last.</summary>
    public ReadOnlyReactiveProperty<bool> AcceptInput => Ready(_acceptInput);

    public ReadOnlyReactiveProperty<bool> OkInput => Ready(_okInput);

    /// <summary>
    /// Passes the system on to the bind without keeping it. Calling this again would replace the
    /// fields, while subscribers stay on the objects they took earlier.
    /// </summary>
    public void Initialize(DraskelGameInputSystem gameInputSystem)
    {
        // Comes first because the Value reads below take whatever the bind holds at that moment.
        // They are read once, so a Value object the bind swapped in later would go unnoticed here.
        _keyBind.StartListening(gameInputSystem);
        _selectItemInput = _keyBind.SelectItem.Value;
        _showMagicSelectInput = _keyBind.ShowMagicSelect.Value;
        _parryInput = _keyBind.Parry.Value;
        _deployShieldInput = _keyBind.DeployShield.Value;
        _blinkInput = _keyBind.Blink.Value;
        _useMagic1Input = _keyBind.UseMagic1.Value;
        _useMagic2Input = _keyBind.UseMagic2.Value;
        _useItemInput = _keyBind.UseItem.Value;
        _useUltimateAbilityInput = _keyBind.UseUltimateAbility.Value;
        _reloadInput = _keyBind.Reload.Value;
        _acceptInput = _keyBind.Accept.Value;
        _okInput = _keyBind.Ok.Value;
    }

    /// <summary>
    /// The compiler fills action with the name of the calling property, so reading ReloadInput
    /// passes "ReloadInput" along with the class name. A new getter needs only its field as
    /// argument.
    /// </summary>
    private static T Ready<T>(T? value, [System.Runtime.CompilerServices.CallerMemberName] string action = "")
        where T : class
        => ProviderFields.Ready(value, nameof(DungeonGameInputEventProvider), action);
}
