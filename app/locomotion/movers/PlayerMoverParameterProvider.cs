using App.Characters.Parameters;
using App.Players.Parameters;

namespace App.Players.MoveSystems.Movers;

public enum PlayerMoverParameterType
{
    Default = 0,
    NotPlayable = 1,
    Explore = 2,
}

/// <summary>The walking and turning speeds of the scenes that do not use the player's own parameters.</summary>
public sealed record PlayerMoverSceneParameters(CharacterParameter Explore, CharacterParameter NotPlayableScene);

/// <summary>
/// The speeds in force: the player's live parameters in battle, the scene's own while exploring or in a sequence, and
/// a walking speed a scene may set for a while (until the next mover activation).
/// </summary>
public sealed class PlayerMoverParameterProvider
{
    private readonly CharacterParameterManager _parameterManager;
    private readonly CharacterParameter _exploreSceneParameter;
    private readonly CharacterParameter _notPlayableSceneParameter;
    private PlayerMoverParameterType _currentType;
    private bool _enabledTemporaryMoveSpeed;
    private float _temporaryMoveSpeed;

    public PlayerMoverParameterProvider(PlayerParameterManagerController parameterManagerController, PlayerMoverSceneParameters sceneParameters)
    {
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        ArgumentNullException.ThrowIfNull(sceneParameters);
        _parameterManager = parameterManagerController.ParameterManager;
        _exploreSceneParameter = sceneParameters.Explore;
        _notPlayableSceneParameter = sceneParameters.NotPlayableScene;
    }

    public PlayerMoverParameterType CurrentType => _currentType;

    public CharacterParameter CurrentParameter => _currentType switch
    {
        PlayerMoverParameterType.Default => _parameterManager.CurrentParameter,
        PlayerMoverParameterType.NotPlayable => _notPlayableSceneParameter,
        PlayerMoverParameterType.Explore => _exploreSceneParameter,
        _ => throw new ArgumentOutOfRangeException(nameof(CurrentType), _currentType, "Not a mover parameter type."),
    };

    /// <summary>Metres per second.</summary>
    public float MoveSpeed => _enabledTemporaryMoveSpeed ? _temporaryMoveSpeed : CurrentParameter.MoveSpeed;

    /// <summary>The smooth turn's factor; a temporary walking speed never changes it.</summary>
    public float RotateSpeed => CurrentParameter.RotateSpeed;

    public void ChangeTypeTo(PlayerMoverParameterType type)
    {
        _enabledTemporaryMoveSpeed = false;
        _currentType = type;
    }

    public void OverwriteMoveSpeedTemporaryTo(float moveSpeed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moveSpeed);
        _temporaryMoveSpeed = moveSpeed;
        _enabledTemporaryMoveSpeed = true;
    }
}
