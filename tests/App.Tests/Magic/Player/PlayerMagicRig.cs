/*
 * Builds the player's magic pieces on top of a MagicRig and wires them in dependency order, so a
 * test can press buttons, run frames and read the outcome. The usual path is Load, then activating
 * Manager, then pressing a button through Hold or Keys; emissions are collected in Emitted.
 * GauntletLevel and the repository's records are read while loading, so they have to be set first.
 * Disposing the rig also disposes the MagicRig it was given.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.DevTools;
using App.Magics;
using App.Magics.Players;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Parameters;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Magics;
using App.Players.Repositories.Parameters;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Pause;
using App.UltimateAbilities;
using App.Utilities;
using App.Tests.Fakes;
using App.Tests.UI;
using Draskel;
using Platform.Engine;
using R3;

namespace App.Tests.Magic.Player;

/// <summary>
/// The player's magic side on a headless field: scripted battle buttons, an avatar with one gauntlet muzzle (carrying
/// the player's reticles, aimed along -Z from the head's height) and a gauntlet of cartridges, and a loadout of magics
/// given by the test. The pieces are the game's own; only the inputs, the ultimate emitter and the repositories are scripted.
/// </summary>
internal sealed class PlayerMagicRig : IDisposable
{
    /// <param name="magics">The database; a standard magic finds its held magics among them.</param>
    public PlayerMagicRig(MagicMasterData[] magics, int cartridges = 6)
        : this(new MagicRig(), _ => magics, null, cartridges)
    {
    }

    /// <param name="magic">The field, with the content services when the magics are the authored ones.</param>
    /// <param name="magics">The database, made on the field; a standard magic finds its held magics among them.</param>
    /// <param name="throws">The hands' throws, given the head; by default a thrown magic leaves with the hand's own velocity.</param>
    public PlayerMagicRig(MagicRig magic, Func<MagicRig, MagicMasterData[]> magics, Func<Transform, IPlayerThrowVelocityCalculatorsManager>? throws = null, int cartridges = 6)
    {
        ArgumentNullException.ThrowIfNull(magic);
        ArgumentNullException.ThrowIfNull(magics);
        Magic = magic;
        // Assigning by index instead of calling Add lets a later magic with the same id replace an
        // earlier one rather than throw.
        foreach (var data in magics(magic))
        {
            Magics[data.Id] = data;
        }

        // A second pass, because a magic may refer to one listed after it. An id the dictionary
        // lacks resolves to null here, and the complaint comes only when the held magic is asked
        // for.
        foreach (var data in Magics.Values)
        {
            data.ResolveReferencedMagics(Magics.GetValueOrDefault);
        }

        Database = new MagicDatabase(Magics);
        Keys = new PlayerMagicCheckButtons();
        Input = new DungeonGameInputEventProvider(Keys);
        Input.Initialize(null!);
        Head = new GameObject("head");
        // The head stands 0.3 behind the muzzle and 0.2 above it. Tests that want a target on the
        // untouched ray place it at x 0.2 and y 1.4, the muzzle's own position, so moving the
        // muzzle upsets their numbers.
        Head.Transform.Position = new Vector3(0f, 1.6f, 0.3f);
        Muzzle = Magic.Muzzle(new Vector3(0.2f, 1.4f, 0f), "gauntlet", withReticles: false);
        Reticles = PlayerReticles(Muzzle, Head.Transform);
        Avatar = new ScriptedAvatar(Muzzle, Magic.MuzzleManager(Muzzle), Gauntlet(cartridges));
        Pause = new PauseController(ModalTestKit.MenuInput(Magic.Host.Engine), Magic.Host.Engine.Console);
        Reloader = new PlayerMagicReloader(Input, Avatar, ReloadPose);
        Parameters = new PlayerParameterManagerController(new NoParameters());
        // NoParameters throws when fetched from, so the parameter is put in directly. Its last
        // value multiplies the charge time; 1 leaves the times of the magics as written.
        Parameters.ParameterManager.UpdateCurrentParameterTo(new CharacterParameter(100f, 1f, 1f, 1f, 1f, 1f));
        Levels = new PlayerEquipmentLevelManager(new SavedLevels(this));
        Attackers = new PlayerAttackerManager(Avatar, new PlayerUltimateAbilityPointIncreaseEventHub());
        Inventory = new PlayerMagicInventory(Database, Repository);
        EquipManager = new PlayerMagicEquipManager(Database, Repository, Inventory);
        // The throws factory can run only now, as it needs the head made above. Checker is ready
        // because property initializers run before the constructor body.
        Emitters = new PlayerMagicEmittersManager(EquipManager, Avatar, Attackers, Parameters, Checker, throws?.Invoke(Head.Transform) ?? new PlayerMagicCheckThrows(), Input, Levels);
        Changer = new PlayerEquipMagicChanger(Reloader, Avatar, Emitters, Input);
        Canceller = new PlayerMagicEmitCanceller(Emitters, Reloader, Pause);
        Manager = new PlayerMagicManager(Inventory, EquipManager, Changer, Reloader, Emitters, Canceller);
        Emitted = new List<MagicMasterData>();
        Manager.OnEmitMagic.Subscribe(Emitted.Add);
    }

    public MagicRig Magic { get; }

    public PlayerMagicCheckButtons Keys { get; }

    public DungeonGameInputEventProvider Input { get; }

    public GameObject Head { get; }

    public MagicMuzzle Muzzle { get; }

    public MagicReticleManager Reticles { get; }

    public ScriptedAvatar Avatar { get; }

    public PauseController Pause { get; }

    public ScriptedChecker Checker { get; } = new();

    public ScriptedReloadPose ReloadPose { get; } = new();

    public PlayerMagicReloader Reloader { get; }

    public PlayerParameterManagerController Parameters { get; }

    public PlayerEquipmentLevelManager Levels { get; }

    /// <summary>
    /// Read each time the levels are fetched, so a change after Load takes effect only on the next
    /// fetch.
    /// </summary>
    public int GauntletLevel { get; set; } = 1;

    public PlayerAttackerManager Attackers { get; }

    public Dictionary<int, MagicMasterData> Magics { get; } = new();

    public MagicDatabase Database { get; }

    public ScriptedMagicRepository Repository { get; } = new();

    public PlayerMagicInventory Inventory { get; }

    public PlayerMagicEquipManager EquipManager { get; }

    public PlayerMagicEmittersManager Emitters { get; }

    public PlayerEquipMagicChanger Changer { get; }

    public PlayerMagicEmitCanceller Canceller { get; }

    public PlayerMagicManager Manager { get; }

    /// <summary>The master data of every magic the player emitted, in order.</summary>
    public List<MagicMasterData> Emitted { get; }

    public HandCartridgesManager Cartridges => Avatar.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;

    /// <summary>Owns and equips the magics and loads them; the level manager takes <see cref="GauntletLevel"/>.</summary>
    public void Load(int primary, params int[] skills)
    {
        // The repository is filled first, because the manager fetches from it while loading. Ids
        // the database lacks may be given: Load(99, 5, 6) ends with no primary equipped.
        Repository.Owned = [primary, .. skills];
        Repository.Equipped = new PlayerEquipmentMagicInfo(primary, skills);
        Run(Manager.LoadByProvider());
        Run(Levels.LoadByProvider());
    }

    public void Run(Task task)
    {
        // Steps the field by hand, for up to 100 frames, so that a task waiting for frames can
        // move on.
        for (var i = 0; i < 100 && !task.IsCompleted; i++)
        {
            Magic.Frames(1);
        }

        // Rethrows the task's own exception, where Wait would wrap it in an AggregateException, so
        // a failed load shows its cause.
        task.GetAwaiter().GetResult();
    }

    /// <summary>Presses, holds for the seconds given and releases a button, a frame apart.</summary>
    public void Hold(ReactiveProperty<bool> button, double seconds)
    {
        // The frame after the press lets the game see it before the time runs, so the button is
        // down for the seconds given plus one frame; the last frame lets the release take effect.
        button.Value = true;
        Magic.Frames(1);
        Magic.Seconds(seconds);
        button.Value = false;
        Magic.Frames(1);
    }

    /// <summary>The live components of a type anywhere in the loaded scenes.</summary>
    public IEnumerable<T> Live<T>()
        where T : Component
        => Magic.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true))
            .Where(c => !c.IsDestroyed && !c.GameObject.IsDestroyPending);

    public void Dispose()
    {
        // The manager goes first, ahead of the pieces it was given, and the field last, since the
        // pause controller was made from its engine.
        Manager.Dispose();
        Changer.Dispose();
        Reloader.Dispose();
        Canceller.Dispose();
        Emitters.Dispose();
        Pause.Dispose();
        Parameters.Dispose();
        Attackers.Dispose();
        ReloadPose.Dispose();
        Magic.Dispose();
    }

    /// <summary>
    /// Hangs the three reticles and their images on the muzzle's own object, so turning the muzzle
    /// turns the ray. Initialize comes after all three are assigned, and the muzzle gets the
    /// manager once that is done.
    /// </summary>
    private static MagicReticleManager PlayerReticles(MagicMuzzle muzzle, Transform camera)
    {
        var go = muzzle.GameObject;
        var manager = go.AddComponent<MagicReticleManager>();
        var line = go.AddComponent<PlayerLineMagicReticle>();
        line.LineRenderer = new GameObject("line", go.Transform).AddComponent<Platform.Rendering.LineRenderer>();
        line.CenterReticle = new GameObject("center", go.Transform);
        line.FollowReticle = new GameObject("follow", go.Transform);
        // All bits set: the ray is not limited to certain layers, so enemies and scenery both
        // count.
        line.TargetLayerMask = ~0;
        var lockOn = go.AddComponent<PlayerLockOnMagicReticle>();
        lockOn.FollowReticle = new GameObject("lockFollow", go.Transform);
        lockOn.LockOnReticle = new GameObject("lockOn", go.Transform);
        lockOn.TargetLayerMask = ~0;
        var changable = go.AddComponent<PlayerChangableByMagicReticle>();
        changable.TargetLayerMask = ~0;
        manager.LineMagicReticle = line;
        manager.LockOnMagicReticle = lockOn;
        manager.ChangableByMagicReticle = changable;
        manager.Initialize(camera);
        muzzle.ReticleManager = manager;
        return manager;
    }

    private static HandCartridgesManagerProvider Gauntlet(int count)
    {
        var gauntlet = new GameObject("gauntlet");
        var manager = gauntlet.AddComponent<HandCartridgesManager>();
        // The list is filled before Initialize, so the manager starts with these cartridges: six
        // by default, of which one emission leaves 5.
        manager.Cartridges = [.. Enumerable.Range(0, count).Select(i => new GameObject("cartridge" + i, gauntlet.Transform).AddComponent<MagicCartridge>())];
        manager.UseCartridge = false;
        manager.Initialize();
        var provider = gauntlet.AddComponent<HandCartridgesManagerProvider>();
        provider.DefaultHandCartridgesManager = manager;
        return provider;
    }

    private sealed class NoParameters : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => throw new NotSupportedException();

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => throw new NotSupportedException();
    }

    /// <summary>
    /// Holds the rig itself and not the number, because it is created in the rig's constructor,
    /// before a test can set GauntletLevel.
    /// </summary>
    private sealed class SavedLevels(PlayerMagicRig rig) : IPlayerEquipmentLevelRepository
    {
        public Task<PlayerEquipmentLevelInfo> Fetch() => Task.FromResult(new PlayerEquipmentLevelInfo(rig.GauntletLevel, 1, 1, 1));
    }
}

/// <summary>What the emission checker would answer, set by the test.</summary>
internal sealed class ScriptedChecker : IPlayerMagicEmittableChecker
{
    public bool Emit { get; set; } = true;

    public bool Primary { get; set; } = true;

    public bool Secondary { get; set; } = true;

    /// <summary>
    /// The three answers are independent: with Emit off, Primary and Secondary still say what they
    /// were set to.
    /// </summary>
    public bool CanEmit() => Emit;

    public bool CanEmitPrimaryMagic() => Primary;

    public bool CanEmitSecondaryMagic() => Secondary;
}

internal sealed class ScriptedReloadPose : IPlayerReloadableChecker, IDisposable
{
    /// <summary>
    /// Starts true, so a test can reload without scripting a pose first.
    /// </summary>
    public ReactiveProperty<bool> Held { get; } = new(true);

    public ReadOnlyReactiveProperty<bool> CanReload => Held;

    public void Dispose() => Held.Dispose();
}

internal sealed class ScriptedMagicRepository : IPlayerMagicRepository
{
    public List<int> Owned { get; set; } = [];

    /// <summary>
    /// Starts as an empty loadout: 0 is the primary id that a loadout without a primary is saved
    /// with.
    /// </summary>
    public PlayerEquipmentMagicInfo Equipped { get; set; } = new(0, []);

    /// <summary>
    /// A fresh list per fetch keeps the caller from changing Owned, while the equipped record is
    /// handed out as the same object.
    /// </summary>
    public Task<List<int>> FetchOwnAllMagics() => Task.FromResult(new List<int>(Owned));

    public Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo() => Task.FromResult(Equipped);
}

/// <summary>An avatar of one gauntlet muzzle and its cartridges.</summary>
internal sealed class ScriptedAvatar : StandInAvatarManager
{
    private readonly PlayerAvatarComponentsManager _components;

    public ScriptedAvatar(MagicMuzzle muzzle, MagicMuzzleManager muzzles, HandCartridgesManagerProvider cartridges)
        : base(null!)
    {
        // Added to the muzzle's own object, so the avatar's components last as long as the muzzle
        // does.
        _components = muzzle.GameObject.AddComponent<PlayerAvatarComponentsManager>();
        _components.MagicMuzzleManager = muzzles;
        _components.CartridgesManagerProvider = cartridges;
    }

    public override PlayerAvatarComponentsManager Components => _components;
}
