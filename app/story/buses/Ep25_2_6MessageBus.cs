/*
 * Checks its area and speed when the scene loads, then on code 0 passes them, with the injected
 * player services, to PlayerWalkToArea.Walk and keeps the sequence waiting until that returns.
 * Contract and Awake must both have run before GetTask, which uses their fields without checking
 * them again.
 */
using App.Players;
using App.Players.MoveSystems.Movers;
using App.Stages;
using Platform.Assets;
using Platform.Injection;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 25's walk: code 0 lets the player walk at the scene's speed and ends when she steps into the marked area.
/// Nothing is restored after it: the sequence's end does that.
/// </summary>
public sealed class Ep25_2_6MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep25_2_6MessageBus>
{
    private PlayerIsInAreaDetector? _playerIsInAreaDetector;
    private float _moveSpeed;
    private PlayerCore? _player;
    private PlayerStateManager? _playerStateManager;
    private PlayerMoverParameterProvider? _playerMoverParameterProvider;

    public float MoveSpeed => _moveSpeed;

    public PlayerIsInAreaDetector? PlayerIsInAreaDetector => _playerIsInAreaDetector;

    public static void DescribePrefabFields(PrefabFields<Ep25_2_6MessageBus> fields) => fields
        .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c._playerIsInAreaDetector = v)
        .Float("moveSpeed", static (c, v) => c._moveSpeed = v);

    [Inject]
    public void Contract(PlayerCore player, PlayerStateManager playerStateManager, PlayerMoverParameterProvider playerMoverParameterProvider)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        ArgumentNullException.ThrowIfNull(playerMoverParameterProvider);
        _player = player;
        _playerStateManager = playerStateManager;
        _playerMoverParameterProvider = playerMoverParameterProvider;
    }

    public override async ValueTask GetTask(int eventCode)
    {
        // Other codes complete at once and leave the player as she is.
        if (eventCode == 0)
        {
            // The result of Walk is dropped because no step here depends on it; the destroy token
            // is passed so the wait is tied to the bus's life.
            await PlayerWalkToArea.Walk(_player!, _playerStateManager!, _playerMoverParameterProvider!, _playerIsInAreaDetector!, _moveSpeed, DestroyCancellationToken);
        }
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _playerIsInAreaDetector, "playerIsInAreaDetector");
        // Zero, negative, NaN and infinite speeds are refused at load, so the walk does not start
        // with one.
        BusReferences.RequirePositive(this, _moveSpeed, "moveSpeed");
    }
}
