using System.Globalization;
using System.Numerics;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.MoveSystems;
using App.Players.Parameters;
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
/// Runs the player check ground: wires and loads the player, gives her the standard shield, puts her in Explore, and
/// then follows the keys (F2 battle or explore, F3 stand up after a defeat, F4 a bolt now). A defeat enters Dead, as a
/// quest's restart flow does. With a view asked for, it plays a short script of input for a screenshot.
/// </summary>
public sealed partial class PlayerCheckGroundDirector : Behaviour
{
    public const int StandardShieldId = 10;

    public const string KeyHelp = "F2 battle/explore   F3 stand up after a defeat   F4 a bolt now   1 raise the shield   Ctrl parry   Shift+stick blink   F1 keys";

    private readonly CompositeDisposable _disposables = new();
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

    public Vector3 StartPosition { get; set; }

    public Quaternion StartRotation { get; set; } = Quaternion.Identity;

    /// <summary>True once the player stands in the ground, exploring.</summary>
    public bool IsReady { get; private set; }

    public PlayerCore Player => _player ?? throw new InvalidOperationException("The check ground's player was not injected.");

    public PlayerStateManager States => _states ?? throw new InvalidOperationException("The check ground's state machine was not injected.");

    public TrainingPost? Post => _post;

    [Inject]
    public void Contract(
        PlayerCore player,
        PlayerStateManager states,
        SettingsManager settings,
        PlayerParameterManagerController parameters,
        PlayerEquipmentSystem equipment,
        EquipmentDatabase database)
    {
        _player = player;
        _states = states;
        _settings = settings;
        _parameters = parameters;
        _equipment = equipment;
        _database = database;
    }

    /// <summary>Battle from exploring, exploring from battle; walking is allowed in either.</summary>
    public void ToggleBattle() => Enter(States.CurrentState.CurrentValue == PlayerState.Battle ? PlayerState.Explore : PlayerState.Battle);

    /// <summary>After a defeat: the player restarts and the battle begins again, as a quest's restart does.</summary>
    public void StandUp()
    {
        if (!Player.IsDead)
        {
            return;
        }

        Player.RequestRestart();
        WatchDeath();
        States.ChangeStateTo(PlayerState.NotPlayable);
        Enter(PlayerState.Battle);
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

        if (keys.GetKeyDown(Key.F3))
        {
            StandUp();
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

        player.Initialize();
        await _parameters!.UpdateParametersByCurrentDifficulty();
        await player.LoadPlayerDataByProviders(false);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        EquipShield();
        var avatar = player.AvatarManager;
        avatar.SetPositionAndTransform(StartPosition, StartRotation);
        avatar.ShowAvatar(false);
        _post = GameObject.Scene?.FindAll<TrainingPost>().FirstOrDefault();
        player.MoveSystem.BlinkManager.OnBlink.Subscribe(this, static (_, d) => d.Engine.Console.Log("blink")).AddTo(_disposables);
        avatar.Components.AvoidAttackDetector?.OnJustAvoidForAttack.Subscribe(this, static (_, d) => d._justAvoids++).AddTo(_disposables);
        WatchDeath();
        Enter(PlayerState.Explore);
        IsReady = true;

        // The ground opens as a scene after a load does: out of the black.
        PlayerGlobalBlinder.HideBy(0.3f, cancellationToken).Forget();
    }

    private void Enter(PlayerState state)
    {
        States.ChangeStateTo(state);
        Player.MoveSystem.CurrentMover?.UpdateCanMovePositionStatus(true);
    }

    // A defeat enters Dead, as the restart flow of a quest does.
    private void WatchDeath()
        => Player.OnDieAsync.Take(1).Subscribe(this, static (_, d) => d.States.ChangeStateTo(PlayerState.Dead)).AddTo(_disposables);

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
