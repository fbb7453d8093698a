using System.Numerics;
using App.Players;
using App.Scenes;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Dungeons;

/// <summary>
/// The manager of an ordinary area scene: once the scene is ready it puts the player in battle at the start pose, marks
/// the area initialised (which frees the stage parts and the enemies) and fades the view in. Stage parts and boss
/// sequences move on and report quest progress through it.
/// </summary>
public class DungeonAreaManager : BaseDungeonAreaManager, IDungeonAreaManager
{
    public const float FadeInSecond = 2.0f;

    private DungeonMaster? _dungeonMaster;

    public Vector3 InitialPosition { get; set; }

    /// <summary>The player's facing, as Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    protected BaseMainSceneManager? SceneManager { get; private set; }

    protected IDungeonPlayer? Player { get; private set; }

    protected IDungeonBlinder? Blinder { get; private set; }

    [Inject]
    public void Contract(DungeonMaster dungeonMaster, BaseMainSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder)
    {
        ArgumentNullException.ThrowIfNull(dungeonMaster);
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        _dungeonMaster = dungeonMaster;
        SceneManager = sceneManager;
        Player = player;
        Blinder = blinder;
        Initialize().Forget();
    }

    /// <summary>Starts the entered dungeon's move; outside a dungeon it only says so.</summary>
    public void TryMoveToOtherArea(int moveToAreaIndex)
    {
        if (EnteringDungeon(nameof(TryMoveToOtherArea)) is { } manager)
        {
            manager.TryMoveToOtherArea(moveToAreaIndex).Forget();
        }
    }

    public void UpdateQuestProgressTo(int progress) => EnteringDungeon(nameof(UpdateQuestProgressTo))?.UpdateQuestProgressTo(progress);

    /// <summary>The area's start-up; areas with an opening of their own replace it.</summary>
    protected virtual async ValueTask Initialize()
    {
        var sceneManager = SceneManager!;
        var ready = await sceneManager.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken).SuppressCancellationThrow();
        if (ready.IsCanceled || IsDestroyed)
        {
            return;
        }

        var player = Player!;
        player.ChangeStateTo(PlayerState.Battle);
        player.AllowMovePosition();
        player.SetPositionAndRotation(InitialPosition, EulerToQuaternion(InitialRotation));
        player.ShowAvatar(false);
        SetInitialized();
        await Blinder!.Hide(FadeInSecond, CancellationToken.None);
    }

    protected static Quaternion EulerToQuaternion(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f);

    private DungeonManager? EnteringDungeon(string operation)
    {
        if (_dungeonMaster?.EnteringDungeonManager is { } manager)
        {
            return manager;
        }

        DungeonLog.Warning($"{operation} on '{GameObject.Name}' is ignored: no dungeon is entered.");
        return null;
    }
}
