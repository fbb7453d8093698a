using System.Globalization;
using System.Numerics;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.MoveSystems;
using App.Players.DevelopUtilities;
using App.Players.Parameters;
using App.Scenes.CheckBattle.Players;
using App.Scenes.CheckPlayer;
using App.Systems.Options;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;
using R3;

namespace App.DevTools;

/// <summary>
/// Runs the player check ground: once the scene's manager is ready and the mover initializer has brought her up, it
/// applies the stored options, gives her the standard shield and then follows the keys (F2 battle or explore, F4 a
/// bolt now). A defeat enters Dead; a fresh press of Escape or button One stands her up in the state she fell in, as
/// the battle check does. With a view asked for, it plays a short script of input for a screenshot.
/// </summary>
public sealed partial class PlayerCheckGroundDirector : Behaviour
{
    public const int StandardShieldId = 10;

    public const string KeyHelp = "F2 battle/explore   Esc or A stand up after a defeat   F4 a bolt now   1 raise the shield   Ctrl parry   Shift+stick blink   F1 keys";

    private readonly CompositeDisposable _disposables = new();
    private CheckPlayerSceneManager? _sceneManager;
    private CancellationTokenSource? _restartWatch;
    private PlayerCore? _player;
    private PlayerStateManager? _states;
    private SettingsManager? _settings;
    private PlayerParameterManagerController? _parameters;
    private PlayerEquipmentSystem? _equipment;
    private EquipmentDatabase? _database;
    private TrainingPost? _post;
    private int _justAvoids;
    private int _frame;
    private (PlayerState, PlayerMoveControllerType, int, int, int, int, int, int, int) _shownStatus;

    public PlayerCheckShot Shot { get; set; }

    public ScriptedHeadset Script { get; } = new();

    public ScreenText? Hint { get; set; }

    /// <summary>Places, shows and loads her, exploring; the director waits for it.</summary>
    public PlayerMoverInitializer? Initializer { get; set; }

    /// <summary>True once the player stands in the ground, exploring.</summary>
    public bool IsReady { get; private set; }

    public PlayerCore Player => _player ?? throw new InvalidOperationException("The check ground's player was not injected.");

    public PlayerStateManager States => _states ?? throw new InvalidOperationException("The check ground's state machine was not injected.");

    public TrainingPost? Post => _post;

    [Inject]
    public void Contract(
        CheckPlayerSceneManager sceneManager,
        PlayerCore player,
        PlayerStateManager states,
        SettingsManager settings,
        PlayerParameterManagerController parameters,
        PlayerEquipmentSystem equipment,
        EquipmentDatabase database)
    {
        _sceneManager = sceneManager;
        _player = player;
        _states = states;
        _settings = settings;
        _parameters = parameters;
        _equipment = equipment;
        _database = database;
    }

    /// <summary>Battle from exploring, exploring from battle; walking is allowed in either.</summary>
    public void ToggleBattle() => Enter(States.CurrentState.CurrentValue == PlayerState.Battle ? PlayerState.Explore : PlayerState.Battle);

    /// <summary>After a defeat: she is revived where she fell and goes back to the state she fell in, as in the battle check.</summary>
    public void StandUp()
    {
        if (!Player.IsDead)
        {
            return;
        }

        StopRestartWatch();
        Player.RequestRestart();
        Enter(States.PrevState);
        WatchDeath();
    }

    protected override void Start() => SetUp(DestroyCancellationToken).Forget();

    protected override void Update()
    {
        if (!IsReady)
        {
            return;
        }

        _frame++;
        if (Shot != PlayerCheckShot.None)
        {
            PlayShot();
        }

        var keys = Engine.Input;
        if (keys.GetKeyDown(Key.F2))
        {
            ToggleBattle();
        }

        if (keys.GetKeyDown(Key.F4))
        {
            _post?.Fire();
        }

        // The line is written again only when what it shows has changed, so a steady frame makes no text.
        if (Hint is { } hint && StatusKey() is var key && key != _shownStatus)
        {
            _shownStatus = key;
            hint.Text = Shot == PlayerCheckShot.None ? $"{Status()}\n{KeyHelp}" : Status();
        }
    }

    protected override void OnDestroy()
    {
        StopRestartWatch();
        _disposables.Dispose();
        base.OnDestroy();
    }

    private async ValueTask SetUp(CancellationToken cancellationToken)
    {
        var player = Player;
        var settings = _settings!;
        await settings.LoadSavedOption();
        if (Shot == PlayerCheckShot.Holoport)
        {
            settings.SetMoveControllerType(PlayerMoveControllerType.Holoport);
        }

        if ((await _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, cancellationToken).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        while (Initializer is { IsReady: false })
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }

        // The ground's difficulty sets her minimum and base, and fills her up to them.
        await _parameters!.UpdateParametersByCurrentDifficulty();
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        EquipShield();
        var avatar = player.AvatarManager;
        _post = GameObject.Scene?.FindAll<TrainingPost>().FirstOrDefault();
        player.MoveSystem.BlinkManager.OnBlink.Subscribe(this, static (_, d) => d.Engine.Console.Log("blink")).AddTo(_disposables);
        avatar.Components.AvoidAttackDetector?.OnJustAvoidForAttack.Subscribe(this, static (_, d) => d._justAvoids++).AddTo(_disposables);
        WatchDeath();
        IsReady = true;

        // The ground opens as a scene after a load does: out of the black.
        PlayerGlobalBlinder.HideBy(0.3f, cancellationToken).Forget();
    }

    private void Enter(PlayerState state)
    {
        States.ChangeStateTo(state);
        Player.MoveSystem.CurrentMover?.UpdateCanMovePositionStatus(true);
    }

    // A defeat enters Dead and waits for the restart input, as the battle check does.
    private void WatchDeath()
        => Player.OnDieAsync.Take(1).Subscribe(this, static (_, d) => d.OnFall()).AddTo(_disposables);

    private void OnFall()
    {
        States.ChangeStateTo(PlayerState.Dead);
        StopRestartWatch();
        _restartWatch = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        WatchRestart(_restartWatch.Token).Forget();
    }

    // From the frame after the fall on: a press that went down in that frame, not one held through the fall.
    private async ValueTask WatchRestart(CancellationToken watch)
    {
        while (!await Frame.Next(FramePhase.Update, watch).SuppressCancellationThrow())
        {
            if (CheckRestartInput.WentDown(Engine))
            {
                StandUp();
                return;
            }
        }
    }

    private void StopRestartWatch()
    {
        if (_restartWatch is { } watch)
        {
            _restartWatch = null;
            watch.Cancel();
            watch.Dispose();
        }
    }

    private void EquipShield()
    {
        if (_database!.GetEquipmentById(StandardShieldId) is not ShieldMasterData data)
        {
            return;
        }

        var inventory = _equipment!.Inventory;
        if (inventory.Columns.OfType<ShieldPlayerEquipmentInventoryColumn>().FirstOrDefault(c => c.MasterDataRef == data) is not { } column)
        {
            inventory.AddItem(data);
            column = inventory.Columns.OfType<ShieldPlayerEquipmentInventoryColumn>().First(c => c.MasterDataRef == data);
        }

        _equipment.CurrentEquipmentManager.UpdateShieldTo(column);
    }

    private (PlayerState, PlayerMoveControllerType, int, int, int, int, int, int, int) StatusKey()
    {
        var player = Player;
        var shield = player.PlayerBattleSystem.EquippedShieldManager.EquippedShieldRef;
        return (States.CurrentState.CurrentValue, player.MoveControllerManager.SelectedMoveControllerType, player.ParameterManager.CurrentParameter.IntHealth,
            player.ParameterManager.MaxParameter.IntHealth, player.MoveSystem.BlinkManager.RemainBlinkableCount.CurrentValue, shield?.CurrentDurability ?? -1,
            _justAvoids, _post?.FiredCount ?? 0, _post?.HitCount ?? 0);
    }

    private string Status()
    {
        var player = Player;
        var parameter = player.ParameterManager.CurrentParameter;
        var max = player.ParameterManager.MaxParameter;
        var blink = player.MoveSystem.BlinkManager;
        var shield = player.PlayerBattleSystem.EquippedShieldManager.EquippedShieldRef;
        var state = States.CurrentState.CurrentValue;
        var scheme = player.MoveControllerManager.SelectedMoveControllerType;
        return string.Create(CultureInfo.InvariantCulture,
            $"Player check - {state} ({scheme})   health {parameter.IntHealth}/{max.IntHealth}   blinks {blink.RemainBlinkableCount.CurrentValue}/{PlayerBlinkManager.MaxBlinkableCount}   shield {shield?.CurrentDurability ?? 0}/{shield?.MaxDurability ?? 0}   just avoids {_justAvoids}   post: {_post?.FiredCount ?? 0} bolts, {_post?.HitCount ?? 0} back");
    }
}
