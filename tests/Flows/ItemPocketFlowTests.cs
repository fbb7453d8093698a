using System.Numerics;
using System.Text.RegularExpressions;
using App.Characters.Parameters;
using App.Dungeons;
using App.Enchants;
using App.Enemies;
using App.Items.ConsumableItems;
using App.Items.ConsumableItems.Entities.Grenades;
using App.Items.ConsumableItems.Entities.Injectors;
using App.Items.ConsumableItems.Entities.Potions;
using App.Players;
using App.Players.Items.Inventories;
using App.Players.Items.Inventories.Pockets;
using App.Quests;
using App.Systems.SaveData;
using Platform.Engine;
using Platform.Tasks;
using Platform.XR;

namespace Flows;

/// <summary>
/// A continued game carrying two potions, an injector and a grenade goes into the cave and uses each as a desktop
/// player would: the take key brings the selected item out of the pocket into the right hand, the drink and inject
/// gestures use the potion and the injector, and the grenade is armed with the index trigger and swung among the
/// crabs. What is left is what the next save keeps.
/// </summary>
public sealed partial class ItemPocketFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_dungeon_run_takes_each_item_from_the_pocket_drinks_injects_and_throws_and_the_save_keeps_what_is_left()
    {
        using var flow = SavedGameFlow.Continue(_device, _fakes, save => ItemLines().Replace(save,
            "${1}{ \"itemId\": 101, \"count\": 2 }, { \"itemId\": 201, \"count\": 1 }, { \"itemId\": 301, \"count\": 1 }]", 1),
            builder => Autofac.RegistrationExtensions.RegisterInstance(builder, new NoQuest()).As<App.Players.Quests.IPlayerQuestManager>());
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var inventory = flow.ApplicationBase.Resolve<PlayerItemInventory>();
        var pocket = (VRPlayerItemInventoryPocketManager)flow.ApplicationBase.Resolve<IPlayerItemInventoryPocketManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var headset = flow.Host.Headset;
        Assert.Equal([(101, 2), (201, 1), (301, 1)], Lines(inventory));

        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, new Vorlen.TestSupport.CountingQuest()), 0, null, false)));
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true } && pocket.DisplayingItemInfo is not null, 2000);
        var hand = player.AvatarManager.Components.RightGrabber!;

        // The potion: out of the pocket (one of the two reserved), to the mouth, drunk; let go, it shatters.
        var potion = Take<Potion>(flow, pocket, hand);
        Assert.Equal([(101, 1), (201, 1), (301, 1)], Lines(inventory));
        flow.Host.Run(() => player.ParameterManager.WaitApplyEffects([ParameterEffect.OneShotHealthDamageEffect(40)]).Forget());
        var hurt = player.ParameterManager.CurrentParameter.Health;
        headset.HoldGesture(HandGesture.Drink);
        flow.StepUntil(() => potion.IsConsumed, 120);
        headset.ReleaseGesture(HandGesture.Drink);
        flow.Step(2);
        Assert.Equal(hurt + 30f, player.ParameterManager.CurrentParameter.Health);
        headset.TakeFromPocket();
        flow.StepUntil(() => potion.IsDestroyed, 300);
        Assert.Equal([(101, 1), (201, 1), (301, 1)], Lines(inventory));

        // The right stick selects the injector; into the arm, its status effect is granted and it fades away.
        Assert.IsType<Potion>(pocket.DisplayingItemInfo!.Item);
        headset.SetStick(RawAxis2D.RThumbstick, new Vector2(0f, 1f));
        flow.Step(3);
        headset.SetStick(RawAxis2D.RThumbstick, Vector2.Zero);
        flow.StepUntil(() => pocket.DisplayingItemInfo?.Item is Injector, 30);
        var injector = Take<Injector>(flow, pocket, hand);
        headset.HoldGesture(HandGesture.Inject);
        flow.StepUntil(() => injector.IsConsumed, 120);
        flow.Step(2);
        Assert.Contains(EnchantType.InjectorAttack, player.EnchantManager.GrantedEnchantTypes);
        Assert.Equal([(101, 1), (301, 1)], Lines(inventory));

        // Pulled out again once its animation has played: the take key opens the hand, the hand trigger takes it; let
        // go, the empty syringe shatters on the floor.
        headset.TakeFromPocket();
        flow.StepUntil(() => injector.GrabbableObject.CanGrab, 120);
        headset.Press(RawButton.RHandTrigger);
        flow.StepUntil(() => ReferenceEquals(hand.GrabbingObject, injector.GrabbableObject), 30);
        headset.ReleaseGesture(HandGesture.Inject);
        headset.Release(RawButton.RHandTrigger);
        flow.StepUntil(() => injector.IsDestroyed, 120);
        Assert.Single(player.EnchantManager.GrantedEnchantTypes, EnchantType.InjectorAttack);

        // Its line gone, the selection moves on to the grenade: armed by the index trigger, swung among the crabs.
        flow.StepUntil(() => pocket.DisplayingItemInfo?.Item is Grenade, 30);
        var crabs = flow.Host.Run(() => flow.Find<DungeonAreaManager>().GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        var before = crabs.Select(c => c.ParameterManager!.CurrentParameter.Health).ToArray();
        var target = crabs.OrderBy(c => c.GameObject.Name, StringComparer.Ordinal).First();
        flow.Host.Run(() =>
        {
            var feet = player.AvatarManager.Components.GameObject.Transform.Position;
            var crab = target.Transform.Position;
            player.Transform.Position += new Vector3(crab.X - feet.X, 0f, crab.Z + 4f - feet.Z);
        });
        flow.Step(5);
        var grenade = Take<Grenade>(flow, pocket, hand);
        headset.SetTrigger(RawAxis1D.RIndexTrigger, 1f);
        flow.Step(3);
        Assert.True(grenade.IsConsumed);
        headset.SetTrigger(RawAxis1D.RIndexTrigger, 0f);
        flow.Step(3);
        Assert.True(grenade.IsStartTimer);
        Assert.Equal([(101, 1)], Lines(inventory));
        LookAt(flow, player, target.Transform);
        headset.Swing();
        flow.StepUntil(() => hand.GrabbingObject is null, 60);
        flow.StepUntil(() => grenade.IsDestroyed, 60 * 8);
        Assert.Contains(crabs.Select((c, i) => c.IsDisposed || c.ParameterManager!.CurrentParameter.Health < before[i]), hurtByBlast => hurtByBlast);

        // Out of the dungeon and saved: one potion is left.
        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));
        var saving = flow.Host.Run(() => flow.ApplicationBase.Resolve<SaveManager>().SaveCurrentGameToCurrentGameSaveData());
        flow.StepUntil(() => saving.IsCompleted, 300);
        Assert.True(saving.IsCompletedSuccessfully, saving.Exception?.ToString());
        var saved = File.ReadAllText(Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile));
        Assert.Matches(SavedLine(101, 1), saved);
        Assert.DoesNotMatch(SavedId(201), saved);
        Assert.DoesNotMatch(SavedId(301), saved);
        Assert.Empty(flow.Failures);
    }

    // The take key brings the pocket's object into the right hand, which then keeps it.
    private static T Take<T>(TitleFlowHost flow, VRPlayerItemInventoryPocketManager pocket, App.Players.Avatars.PlayerGrabber hand)
        where T : BaseConsumableItem
    {
        var item = Assert.IsType<T>(pocket.DisplayingItemInfo!.Item);
        flow.Host.Headset.TakeFromPocket();
        flow.StepUntil(() => ReferenceEquals(hand.GrabbingObject, item.GrabbableObject), 60);
        flow.Step(30);
        Assert.Same(item.GrabbableObject, hand.GrabbingObject);
        return item;
    }

    // The desktop throws at the point the view aims at: the head turns until it looks at the target.
    private static void LookAt(TitleFlowHost flow, PlayerCore player, Transform target)
    {
        for (var i = 0; i < 8; i++)
        {
            var (yaw, pitch) = flow.Host.Run(() =>
            {
                var view = player.AvatarManager.MainCameraRig.MainCameraTransform;
                var want = Vector3.Normalize(target.Position - view.Position);
                var have = view.Forward;
                static float Yaw(Vector3 v) => MathF.Atan2(v.X, -v.Z) * 180f / MathF.PI;
                static float Pitch(Vector3 v) => MathF.Asin(Math.Clamp(v.Y, -1f, 1f)) * 180f / MathF.PI;
                return (Yaw(want) - Yaw(have), Pitch(want) - Pitch(have));
            });
            if (MathF.Abs(yaw) < 0.5f && MathF.Abs(pitch) < 0.5f)
            {
                return;
            }

            flow.Host.Headset.Look(new Vector2(yaw, pitch));
            flow.Step(2);
        }
    }

    private static (int Id, int Count)[] Lines(PlayerItemInventory inventory)
        => [.. inventory.Columns.Select(static c => (c.BaseMasterDataRef.Id, c.Count))];

    private static Regex SavedLine(int id, int count) => new($@"\\?""itemId\\?""\s*:\s*{id}\s*,\s*\\?""count\\?""\s*:\s*{count}");

    private static Regex SavedId(int id) => new($@"\\?""itemId\\?""\s*:\s*{id}\b");

    // The quests' own side is not in this game yet; saving asks only which quest the board offers.
    private sealed class NoQuest : App.Players.Quests.IPlayerQuestManager
    {
        public int OrderableQuestId => 0;
    }

    [GeneratedRegex(@"(\\?""playerItemRepositoryColumns\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex ItemLines();
}
