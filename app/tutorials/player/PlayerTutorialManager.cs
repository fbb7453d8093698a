using App.Items.MasterData;
using App.Items.Tutorials;
using App.Players.BattleSystems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Utilities;
using R3;

namespace App.Players.Tutorials;

/// <summary>
/// The one place where a tutorial switches the player's battle functions: a script asks for a numbered step (0 to 26),
/// the step's switches are made at once, and the returned task ends when the player has done the step's action (or at
/// once for a step that only switches). No step state is kept: each call applies its step whatever came before.
/// </summary>
public sealed partial class PlayerTutorialManager
{
    public const int ItemCountPerRefill = 99;

    private readonly ITutorialPlayer _player;
    private ITutorialItemManager? _itemManager;

    public PlayerTutorialManager(PlayerCore playerCore, CommonPlayerGameInputEventProvider commonPlayerGameInputEventProvider, SettingsManager settingsManager)
        : this(new PlayerCoreTutorialPlayer(playerCore, commonPlayerGameInputEventProvider, settingsManager))
    {
    }

    /// <summary>Over any face of the player's functions; tests record what the steps switch.</summary>
    public PlayerTutorialManager(ITutorialPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
    }

    /// <summary>The player's functions the steps switch; the in-dungeon areas restrict and refill through it too.</summary>
    public ITutorialPlayer Player => _player;

    /// <summary>The items of steps 16, 21, 22 and 26; none until <see cref="InitializeItemManager"/>.</summary>
    public ITutorialItemManager? ItemManager => _itemManager;

    public void InitializeItemManager(BaseItemMasterData firstItemMasterData, BaseItemMasterData secondItemMasterData)
    {
        ArgumentNullException.ThrowIfNull(firstItemMasterData);
        ArgumentNullException.ThrowIfNull(secondItemMasterData);
        _itemManager = _player.CreateItemManager(firstItemMasterData, secondItemMasterData);
    }

    /// <summary>Applies step <paramref name="progress"/> and returns its wait; the token cancels the wait (an at-once step ignores it).</summary>
    public ValueTask GetProgressTask(int progress, CancellationToken cancellationToken) => progress switch
    {
        0 => DeActivateAll(),
        1 => GetProgress1Task(),
        2 => GetProgress2Task(),
        3 => GetProgress3Task(),
        4 => GetProgress4Task(),
        5 => GetProgress5Task(cancellationToken),
        6 => GetProgress6Task(cancellationToken),
        7 => GetProgress7Task(),
        8 => GetProgress8Task(cancellationToken),
        9 => GetProgress9Task(cancellationToken),
        11 => GetProgress11Task(cancellationToken),
        12 => GetProgress12Task(cancellationToken),
        13 => GetProgress13Task(cancellationToken),
        14 => GetProgress14Task(cancellationToken),
        15 => GetProgress15Task(cancellationToken),
        16 => GetProgress16Task(),
        17 => GetProgress17Task(cancellationToken),
        18 => GetProgress18Task(cancellationToken),
        19 => GetProgress19Task(),
        20 => GetProgress20Task(cancellationToken),
        21 => GetProgress21Task(),
        22 => GetProgress22Task(cancellationToken),
        23 => GetProgress23Task(),
        24 => GetProgress24Task(),
        25 => GetProgress25Task(),
        26 => GetProgress26Task(),
        _ => ValueTask.CompletedTask,
    };

    /// <summary>Free mode (shots use no ammunition) on the primary and every skill magazine.</summary>
    public void UpdateIsFreeMpForEmitStatus(bool value) => _player.UpdateIsFreeModeOnMagazine(value);

    private void DeActivateMagicFunctions()
    {
        _player.DeActivatePrimaryEmitter();
        _player.DeActivateSkillEmitter(0);
        _player.DeActivateSkillEmitter(1);
        _player.DeActivateMagicChanger();
        _player.DeActivateReloader();
    }

    private ITutorialItemManager Items()
        => _itemManager ?? throw new InvalidOperationException("The tutorial's items are asked for before InitializeItemManager.");

    private static ValueTask First<T>(Observable<T> source, CancellationToken ct) => new(source.FirstAsync(ct));
}
