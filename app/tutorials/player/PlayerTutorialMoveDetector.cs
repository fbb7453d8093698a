using System.Numerics;
using App.Players.MoveSystems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.Tutorials;

/// <summary>A wait for the player to move in her chosen style; step 18 makes one per wait.</summary>
public interface IPlayerTutorialMoveDetector : IDisposable
{
    ValueTask WaitPlayerMoveBy(CancellationToken cancellationToken);
}

/// <summary>
/// Waits until the player has walked with the stick for a while (<see cref="PlayerMoveControllerType.Direct"/>) or
/// teleported once (<see cref="PlayerMoveControllerType.Holoport"/>); a change of the option starts the wait over in the
/// new style. Disposing ends its waits as cancelled.
/// </summary>
public sealed class PlayerTutorialMoveDetector : IPlayerTutorialMoveDetector
{
    public const float DirectMoveSeconds = 1.5f;
    public const float DeflectionThreshold = 0.1f;

    private readonly ReadOnlyReactiveProperty<Vector2> _moveInput;
    private readonly ReadOnlyReactiveProperty<PlayerMoveControllerType> _moveControllerType;
    private readonly Observable<TinyUnit> _onHoloportMove;
    private CancellationTokenSource? _updateCancellationTokenSource = new();

    public PlayerTutorialMoveDetector(CommonPlayerGameInputEventProvider inputEventProvider, SettingsManager settingsManager, PlayerMoveControllerManager moveControllerManager)
        : this(
            (inputEventProvider ?? throw new ArgumentNullException(nameof(inputEventProvider))).MoveInput,
            (settingsManager ?? throw new ArgumentNullException(nameof(settingsManager))).MoveControllerType,
            (moveControllerManager ?? throw new ArgumentNullException(nameof(moveControllerManager))).HoloportMoveController.OnMove)
    {
    }

    /// <param name="moveInput">The left stick.</param>
    /// <param name="moveControllerType">The movement option; its current value decides the style.</param>
    /// <param name="onHoloportMove">One value per teleport.</param>
    public PlayerTutorialMoveDetector(ReadOnlyReactiveProperty<Vector2> moveInput, ReadOnlyReactiveProperty<PlayerMoveControllerType> moveControllerType, Observable<TinyUnit> onHoloportMove)
    {
        ArgumentNullException.ThrowIfNull(moveInput);
        ArgumentNullException.ThrowIfNull(moveControllerType);
        ArgumentNullException.ThrowIfNull(onHoloportMove);
        _moveInput = moveInput;
        _moveControllerType = moveControllerType;
        _onHoloportMove = onHoloportMove;
    }

    /// <exception cref="ObjectDisposedException">The detector was disposed before the call.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The option holds neither style.</exception>
    public async ValueTask WaitPlayerMoveBy(CancellationToken cancellationToken)
    {
        var update = _updateCancellationTokenSource ?? throw new ObjectDisposedException(nameof(PlayerTutorialMoveDetector));
        var updateToken = update.Token;
        while (true)
        {
            using var inner = new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, updateToken, inner.Token);
            var move = _moveControllerType.CurrentValue switch
            {
                PlayerMoveControllerType.Direct => WaitPlayerContinuousDirectMoveBy(DirectMoveSeconds, linked.Token).AsTask(),
                PlayerMoveControllerType.Holoport => WaitPlayerHoloportMove(linked.Token).AsTask(),
                var other => throw new ArgumentOutOfRangeException(nameof(cancellationToken), other, "The movement option is neither stick walk nor teleport."),
            };
            var change = _moveControllerType.Skip(1).FirstAsync(linked.Token);
            var first = await Task.WhenAny(change, move);
            inner.Cancel();

            // The stick wait ends quietly when cancelled; a wait the caller or disposal stopped has not seen a move.
            cancellationToken.ThrowIfCancellationRequested();
            updateToken.ThrowIfCancellationRequested();
            if (first == move)
            {
                await move;
                return;
            }
        }
    }

    /// <summary>Ends once the stick has been deflected for <paramref name="durationTime"/> seconds in all, or quietly at cancellation.</summary>
    public async ValueTask WaitPlayerContinuousDirectMoveBy(float durationTime, CancellationToken ct)
    {
        var progress = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow() || progress > 1f)
            {
                return;
            }

            var input = _moveInput.CurrentValue;
            if (MathF.Abs(input.X) + MathF.Abs(input.Y) > DeflectionThreshold)
            {
                progress += EngineContext.Current.Time.DeltaTime / durationTime;
            }
        }
    }

    /// <summary>Ends on the next teleport.</summary>
    public ValueTask WaitPlayerHoloportMove(CancellationToken ct) => new(_onHoloportMove.FirstAsync(ct));

    public void Dispose()
    {
        if (_updateCancellationTokenSource is not { } source)
        {
            return;
        }

        _updateCancellationTokenSource = null;
        source.Cancel();
        source.Dispose();
    }
}
