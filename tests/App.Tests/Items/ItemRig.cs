/*
 * Builds a headless game host with the item data, inventory, and parameter, buff, enchant and
 * damage managers of one player, plus the hands and apply points that item tests act through. The
 * constructor makes the managers first and the scene objects last, because the scene objects are
 * initialised with them. A test usually calls Own for an inventory line, Spawn for a copy of the
 * item's template, then Take or Grab to put it in a hand, and Touch to report a contact. Scene
 * work is passed through Host.Run, and the managers' state can be read straight from the rig's
 * properties.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Items.ConsumableItems;
using App.Items.MasterData;
using App.Items.Repositories;
using App.Items.Vevevads.Data;
using App.Magics;
using App.Players.Avatars;
using App.Players.Avatars.Items;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Columns;
using App.Players.Parameters;
using App.Players.Repositories.Items;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.Vevevads;
using App.Players.Vevevads;
using App.Systems;
using App.Systems.Boot;
using App.Tests.Combat;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace App.Tests.Items;

/// <summary>
/// A player's hands, mouth and arm and an inventory over the game's item data, in a headless scene that copies the
/// game's item templates; contacts are handed to an item's trigger relay as the physics would hand them.
/// </summary>
internal sealed class ItemRig : IDisposable
{
    public ItemRig(int lines = 0)
    {
        Host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            // Frame time is fixed, so 60 frames make one second of game time whatever the speed of
            // the machine.
            o.FrameDelta = 1.0 / 60.0;
        });
        Controller = new PlayerParameterManagerController(new Hundred());
        Items = ItemDatabase.Load(Host.Engine.Assets);
        Drinks = VevevadDatabase.Load(Host.Engine.Assets);
        Inventory = new PlayerItemInventory(Items, new NoItems());
        Buff = new PlayerVevevadBuffManager(Drinks, new NoDrink(), Controller);
        // The buff manager is built on the controller and then decorates that controller's
        // parameters, so registering it has to wait until both exist.
        Controller.ParameterManager.RegisterParameterDecorator(Buff);

        // Setting the difficulty fills the player's parameters.
        Host.Run(() => GameMaster.Instance.SetDifficulty(GameDifficulty.Normal));
        // Built once the difficulty is set, so it starts over a controller whose parameters are
        // already filled. Enchants needs it in the next step.
        Intake = new App.Players.BattleSystems.PlayerDamageManager(Controller);
        Enchants.Initialize(Controller.ParameterManager, Intake, new RecordingChronos());
        // Target and Hand pass on the controller, buff and enchant managers, so this block must
        // stay after the lines that set those up.
        Host.Run(() =>
        {
            Host.Engine.Scenes.CreateScene("Items");
            Mouth = Target<PlayerDrinkablePoint>("Mouth", new Vector3(0f, 1.5f, -0.1f));
            Arm = Target<PlayerInjectorApplyTarget>("Arm", new Vector3(-0.2f, 1.1f, -0.2f));
            Right = Hand("Right", GrabberType.RightHand, new Vector3(0.3f, 1f, -0.3f));
            Left = Hand("Left", GrabberType.LeftHand, new Vector3(-0.3f, 1f, -0.3f));
            Wall = Solid("Wall", LayerNumber.Field);
            Body = Solid("Body", LayerNumber.Player);
        });
    }

    public GameHost Host { get; }

    public ItemDatabase Items { get; }

    public VevevadDatabase Drinks { get; }

    public PlayerItemInventory Inventory { get; }

    public PlayerParameterManagerController Controller { get; }

    public PlayerVevevadBuffManager Buff { get; }

    public App.Players.BattleSystems.PlayerDamageManager Intake { get; }

    public PlayerEnchantManager Enchants { get; } = new();

    public CharacterParameterManager Parameters => Controller.ParameterManager;

    /// <summary>
    /// Assigned in the lambda given to Host.Run, where a get-only property could not be set and the
    /// compiler does not see the assignment; hence the private setter and the null! start.
    /// </summary>
    public PlayerDrinkablePoint Mouth { get; private set; } = null!;

    public PlayerInjectorApplyTarget Arm { get; private set; } = null!;

    public PlayerGrabber Right { get; private set; } = null!;

    public PlayerGrabber Left { get; private set; } = null!;

    public Collider Wall { get; private set; } = null!;

    public Collider Body { get; private set; } = null!;

    public App.Attackers.IAttacker Attacker { get; } = CombatRig.Player;

    /// <summary>A copy of the item template of item <paramref name="id"/>.</summary>
    public T Spawn<T>(int id)
        where T : BaseConsumableItem
    {
        // The id must belong to an item with a template. The cast throws for another kind of
        // master data, and the null-forgiving marks check nothing at run time.
        var address = ((BaseTemplatedItemMasterData)Items.GetItemById(id)!).ItemTemplate!;
        return Host.Run(() =>
        {
            // The asset handle is released when the lambda ends, while the copy stays in the
            // scene.
            using var prefab = Host.Engine.Assets.Load<Prefab>(address);
            var copy = EngineObject.Instantiate(prefab.Asset);
            // The same point as the right hand, which is the default hand for Take and Grab.
            copy.Transform.Position = new Vector3(0.3f, 1f, -0.3f);
            return copy.GetComponent<T>()!;
        });
    }

    /// <summary>Adds <paramref name="count"/> of item <paramref name="id"/> and gives its line.</summary>
    public IPlayerItemInventoryColumn Own(int id, int count)
    {
        // Owning an id that is already held raises its existing line. A count below one adds
        // nothing, so for an id not yet held the result would be null in spite of the mark.
        Inventory.AddItem(Items.GetItemById(id)!, count);
        return Inventory.SearchItemBy(Items.GetItemById(id)!)!;
    }

    /// <summary>As the pocket takes an item: one reserved from its line, then grabbed by the hand.</summary>
    public void Take(BaseConsumableItem item, IPlayerItemInventoryColumn line, PlayerGrabber? hand = null) => Host.Run(() =>
    {
        // An item that still has its reserver is not reserved again, so letting go and taking it
        // once more costs the line nothing: a line of 1 goes to 0 at the first Take and stays
        // there. The line needs one item left, since ReserveItem gives null when there are too
        // few.
        if (item.InventoryColumnEntityReserver is null)
        {
            item.OnTakeByInventory(Inventory.ReserveItem(line, 1));
        }

        (hand ?? Right).Grab(item.GrabbableObject);
    });

    /// <summary>
    /// Leaves the inventory out: nothing is reserved, so it suits items that did not come from a
    /// line.
    /// </summary>
    public void Grab(BaseConsumableItem item, PlayerGrabber? hand = null) => Host.Run(() => (hand ?? Right).Grab(item.GrabbableObject));

    public void LetGo(PlayerGrabber? hand = null) => Host.Run(() => (hand ?? Right).UnGrabForce());

    /// <summary>The physics telling the item's object that it touches <paramref name="other"/>.</summary>
    public void Touch(Component item, Collider other) => Host.Run(() =>
    {
        // A destroyed item or one without a relay is passed over, so a test may go on touching
        // with an item that has already been used up.
        if (item.IsAlive() && item.GetComponent<ObservableTriggerEnter>() is { } relay)
        {
            relay.OnTriggerEnter(other);
        }
    });

    /// <summary>A character's hit volume (or several sharing one id) that notes each damage and hit.</summary>
    public HitVolume Enemy(string name, Guid? hittableId = null) => Host.Run(() =>
    {
        var go = new GameObject(name) { Layer = LayerNumber.Enemy };
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var volume = go.AddComponent<HitVolume>();
        // Each call without an id makes a new one, which keeps two enemies apart.
        volume.HittableId = hittableId ?? Guid.NewGuid();
        return volume;
    });

    public void Dispose()
    {
        // This flag is static and outlives the rig, so a test that left it set would affect the
        // next one.
        GlobalParameterEffectBlocker.IsBlocking = false;
        // Users go before what they were given: Enchants before Intake, Intake and Buff before
        // Controller, and the host last.
        Inventory.Dispose();
        Enchants.Dispose();
        Intake.Dispose();
        Buff.Dispose();
        Controller.Dispose();
        Host.Dispose();
    }

    private T Target<T>(string name, Vector3 at)
        where T : BasePlayerItemApplyTarget, new()
    {
        var go = new GameObject(name) { Layer = LayerNumber.ItemTarget };
        go.Transform.Position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.07f;
        sphere.IsTrigger = true;
        var target = go.AddComponent<T>();
        // The point gets the rig's own managers, so what an item does to it shows up in the
        // objects a test reads.
        target.Initialize(Controller.ParameterManager, Buff, Enchants);
        return target;
    }

    private PlayerGrabber Hand(string side, GrabberType type, Vector3 at)
    {
        var hand = new GameObject($"{side}Hand");
        hand.Transform.Position = at;
        var grabberObject = new GameObject($"{side}Grabber", hand.Transform);
        var grabber = grabberObject.AddComponent<PlayerGrabber>();
        grabber.GrabberType = type;
        // Held objects are parented to the hand and not to the grabber, which is itself a child of
        // the hand.
        grabber.GrabbableObjectParent = hand.Transform;
        grabber.Initialize(hand.Transform, Attacker, null);
        return grabber;
    }

    private static Collider Solid(string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        // Metres away from the hands and apply points, so it meets an item only when a test passes
        // it to Touch.
        go.Transform.Position = new Vector3(5f, 0f, 5f);
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>A hit volume that notes the damages it takes and who dealt them.</summary>
    internal sealed class HitVolume : Behaviour, IDamageablePoint
    {
        public Guid HittableId { get; set; }

        public List<Damage> Damages { get; } = [];

        public int Hits { get; private set; }

        public ValueTask WaitApplyDamage(Damage damage, Vector3 damagedPosition, DamageEffectType effectType, CancellationToken externalCancellationToken = default)
        {
            Damages.Add(damage);
            // Completes at once, so an attacker awaiting the damage is not held up. OnHit is
            // counted separately, which lets a test tell a hit from a damage.
            return ValueTask.CompletedTask;
        }

        public void OnHit(BaseMagic? magic) => Hits++;

        public bool CanHit(int attackerLayerNumber) => true;
    }

    private sealed class NoItems : IPlayerItemRepository
    {
        public Task<List<ItemRepositoryColumn>> Fetch() => Task.FromResult(new List<ItemRepositoryColumn>());
    }

    private sealed class NoDrink : IPlayerVevevadBuffRepository
    {
        public Task<int> FetchCurrentApllyingVevevadId() => Task.FromResult(0);
    }

    private sealed class Hundred : IPlayerParameterRepository
    {
        /// <summary>
        /// The difficulty is ignored, so the base figures are the same in each test.
        /// </summary>
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(new CharacterParameter(100f, 3f, 1f, 1f, 1f, 1f));

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());
    }
}
