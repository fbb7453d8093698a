/*
 * Checks story objects that a scene waits on until the player takes them. A spawned item refuses
 * grabs until a wait is started on it; the grab then completes the wait, and the item shows its
 * face, locks the hand or drops its marker. The two hands are built once per test on a host of its
 * own and grab directly, with no input system. Waits are turned into tasks so that the tests can
 * look at their completion after stepping the host.
 */
using System.Numerics;
using App.Items.EventItems.Entities;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Players.Avatars;
using App.Systems;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Tests.Items;

/// <summary>The story's objects to take: waits that end at a grab, the sheet in the player's language, hands locked in place.</summary>
public sealed class EventItemTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));
    private readonly PlayerGrabber _right;
    private readonly PlayerGrabber _left;

    public EventItemTests()
    {
        (_right, _left) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Story");
            return (Hand("Right", GrabberType.RightHand), Hand("Left", GrabberType.LeftHand));
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Korean stands for the languages without a sheet of their own and must fall back to the
    /// English face.
    /// </summary>
    [Theory]
    [InlineData(LocaleType.Japanese, "ja")]
    [InlineData(LocaleType.English, "en")]
    [InlineData(LocaleType.Korean, "en")]
    public void The_quest_sheet_waits_to_be_taken_and_shows_its_face_in_japanese_or_else_in_english(LocaleType locale, string face)
    {
        var sheet = Spawn<QuestSheet>("prefabs/items/events/quest_sheet");
        _host.Run(() => GameMaster.Instance.ChangeLocaleTo(locale));
        _host.Step();
        // Checked before any wait exists: the sheet becomes takeable through WaitTake, not by
        // being spawned.
        Assert.False(sheet.GrabbableObject.CanGrab);

        var wait = _host.Run(() => sheet.WaitTake(CancellationToken.None).AsTask());
        Assert.True(sheet.GrabbableObject.CanGrab);
        _host.Run(() => _right.Grab(sheet.GrabbableObject));
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(sheet.IsUsed);
        // The sheet was spawned under a holder, so an empty parent shows that the grab detached
        // it.
        Assert.Null(sheet.Transform.Parent);
        var renderer = sheet.Transform.Find("Face")!.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Enabled);
        Assert.EndsWith("_" + face, renderer.SharedMaterial!.Name, StringComparison.Ordinal);
        Assert.False(sheet.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// The take counts once: a later grab raises no second event and does not show the face again,
    /// and a wait started afterwards completes straight away. The hat covers the other ending,
    /// where cancelling completes the wait normally, without an exception, and puts away both the
    /// marker and the permission to grab.
    /// </summary>
    [Fact]
    public void A_second_grab_of_the_sheet_changes_nothing_a_late_wait_ends_at_once_and_a_cancelled_wait_leaves_it_untakeable()
    {
        var sheet = Spawn<QuestSheet>("prefabs/items/events/quest_sheet");
        var other = Spawn<TakeWaitableEventItem>("prefabs/items/events/hat");
        _host.Step();
        var takes = 0;
        // Called by its full name because this file does not import R3, whose Subscribe overload
        // for lambdas is an extension method.
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(sheet.OnTake, _ => takes++);
        _host.Run(() => sheet.WaitTake(CancellationToken.None).Forget());
        _host.Run(() => _right.Grab(sheet.GrabbableObject));
        _host.Run(_right.UnGrabForce);
        Assert.False(sheet.Transform.Find("Face")!.GetComponent<MeshRenderer>()!.Enabled);
        _host.Run(() => _right.Grab(sheet.GrabbableObject));

        var late = _host.Run(() => sheet.WaitTake(CancellationToken.None).AsTask());
        using var cancel = new CancellationTokenSource();
        var cancelled = _host.Run(() => other.WaitTake(cancel.Token).AsTask());
        Assert.True(other.Transform.Find("Attention")!.GameObject.ActiveSelf);
        cancel.Cancel();
        _host.Step(2);

        Assert.Equal(1, takes);
        Assert.False(sheet.Transform.Find("Face")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(late.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCompletedSuccessfully);
        Assert.False(other.GrabbableObject.CanGrab);
        Assert.False(other.Transform.Find("Attention")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The collider is off only while the hat is held. It has to return on release, or the hat
    /// could no longer be touched.
    /// </summary>
    [Fact]
    public void A_hat_taken_shows_what_it_shows_in_the_hand_and_its_collider_comes_back_when_it_is_let_go()
    {
        var hat = Spawn<TakeWaitableEventItem>("prefabs/items/events/hat");
        _host.Step();
        var wait = _host.Run(() => hat.WaitTake(CancellationToken.None).AsTask());
        _host.Run(() => _right.Grab(hat.GrabbableObject));
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(hat.Transform.Find("Feather")!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(hat.GetComponent<Collider>()!.Enabled);
        _host.Run(_right.UnGrabForce);
        Assert.True(hat.GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// WaitTakeBy ends only for the hand it names, so the left hand's grab leaves the right hand's
    /// wait open although the grip is held. Once the right hand has taken it, a plain WaitTake
    /// finds it taken and completes at once.
    /// </summary>
    [Fact]
    public void A_grip_locks_the_hand_that_holds_it_waits_for_its_own_hand_and_lets_go_on_release_or_destruction()
    {
        var grip = Spawn<ForceGrabberPositionLockItem>("prefabs/items/events/grip_handle");
        var other = Spawn<ForceGrabberPositionLockItem>("prefabs/items/events/grip_handle");
        _host.Step();
        var byRight = _host.Run(() => grip.WaitTakeBy(GrabberType.RightHand, CancellationToken.None).AsTask());
        var byLeft = _host.Run(() => other.WaitTakeBy(GrabberType.LeftHand, CancellationToken.None).AsTask());

        _host.Run(() => _left.Grab(grip.GrabbableObject));
        _host.Step();
        Assert.False(byRight.IsCompleted);
        Assert.Same(_left, grip.GrabbingPlayerGrabber);
        _host.Run(_left.UnGrabForce);
        _host.Run(() =>
        {
            _right.Grab(grip.GrabbableObject);
            _left.Grab(other.GrabbableObject);
        });
        _host.Step();

        Assert.True(byRight.IsCompletedSuccessfully);
        Assert.True(byLeft.IsCompletedSuccessfully);
        Assert.True(_host.Run(() => grip.WaitTake(CancellationToken.None).AsTask()).IsCompletedSuccessfully);
        var point = grip.Transform.Find("AdjustPoint")!;
        Assert.True(Vector3.Distance(new Vector3(0.03f, 0f, 0f), point.LocalPosition) < 1e-5f);
        // 5 is no defined GrabberType, and the adjustment has to refuse it instead of picking a
        // side.
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Run(() => grip.AdjustGrabPoint((GrabberType)5)));
        // Half a second of frames passes with the second grip held, so the lock must be lasting.
        // Destroying that grip has to free the hand, which would otherwise stay frozen to an
        // object that is gone.
        _host.Step(30);
        Assert.True(_left.AnchorManager!.LeftFreezer.IsFreezing);
        _host.Run(() => EngineObject.Destroy(other.GameObject));
        _host.Step(2);
        Assert.False(_left.AnchorManager!.LeftFreezer.IsFreezing);
    }

    /// <summary>
    /// Hiding the marker would not be enough, since the toggler could show it again at the next
    /// change of grab. Both the marker and the toggler therefore have to be gone.
    /// </summary>
    [Fact]
    public void Episode_six_s_drink_loses_its_marker_for_good_once_drunk()
    {
        var cup = _host.Run(() =>
        {
            using var prefab = _host.Engine.Assets.Load<Prefab>("prefabs/items/events/ep6_1_vevevad");
            var copy = EngineObject.Instantiate(prefab.Asset);
            copy.GetComponent<Vevevad>()!.Contract(VevevadDatabase.Load(_host.Engine.Assets));
            return copy;
        });
        var vevevad = cup.GetComponent<Vevevad>()!;
        var marker = cup.Transform.Find("Attention")!.GameObject;

        _host.Run(() => vevevad.Drink(new Sip()));
        _host.Step(2);

        Assert.True(marker.IsDestroyed);
        Assert.Null(cup.GetComponent<ObjectTogglerByGrabStatus>());
    }

    /// <summary>
    /// Puts the copy under a holder, so that a test can tell a detached item from one that never
    /// had a parent. The prefab handle is released as soon as the copy exists.
    /// </summary>
    private T Spawn<T>(string address)
        where T : Component
        => _host.Run(() =>
        {
            var holder = new GameObject("Holder");
            using var prefab = _host.Engine.Assets.Load<Prefab>(address);
            return EngineObject.Instantiate(prefab.Asset, holder.Transform).GetComponent<T>()!;
        });

    /// <summary>
    /// Builds a hand with an anchor manager of its own, so locking one hand cannot show up on the
    /// other. The type, the parent for held objects and the anchor manager are set before
    /// Initialize. It creates game objects and so must be called inside Run.
    /// </summary>
    private static PlayerGrabber Hand(string side, GrabberType type)
    {
        var hand = new GameObject(side + "Hand");
        var grabber = new GameObject(side + "Grabber", hand.Transform).AddComponent<PlayerGrabber>();
        grabber.GrabberType = type;
        grabber.GrabbableObjectParent = hand.Transform;
        grabber.AnchorManager = hand.AddComponent<PlayerAnchorManager>();
        grabber.Initialize(hand.Transform, null, null);
        return grabber;
    }

    /// <summary>
    /// A drinker that ignores the drink, so the test sees what the cup does by itself.
    /// </summary>
    private sealed class Sip : App.Interactions.Drinks.IDrinkable
    {
        public void Drink(App.Interactions.Drinks.IDrink drinkItem)
        {
        }
    }
}
