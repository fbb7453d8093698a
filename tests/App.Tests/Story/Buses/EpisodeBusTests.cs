/*
 * Runs episode message buses against hand-built scene objects and checks what each numbered code
 * or message does. Most tests build a bus on an inactive object, set its private fields by
 * reflection, activate it, and then call GetTask with a code and watch the returned task while
 * grabs, frames or destruction happen. Engine work goes through the host's Run, and a Step lets
 * waits notice what changed. The two grabbers made in the constructor stand for the player's hands
 * and are shared by the grab tests. The remaining tests cover head tracking, vibration and the
 * clip order of a battle timeline.
 */
using System.Numerics;
using System.Reflection;
using App.Items.EventItems.Entities;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Scenes.Sequence.Kirunes;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Stages;
using App.Systems.Boot;
using App.Systems.Inputs.Vibrations;
using App.Tests.Fakes;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Tolvane.Kirunes.Timelines;

namespace App.Tests.Story.Buses;

/// <summary>
/// The episode buses' shared rules and their take-and-hold and tracking moments, on scene objects made by hand: the
/// items are the game's own prefabs, the hands bare grabbers.
/// </summary>
public sealed class EpisodeBusTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));
    private readonly PlayerGrabber _right;
    private readonly PlayerGrabber _left;

    /// <summary>
    /// The scene is created before the hands, so that they and later objects have a scene to live
    /// in.
    /// </summary>
    public EpisodeBusTests()
    {
        (_right, _left) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Story");
            return (Hand("Right", GrabberType.RightHand), Hand("Left", GrabberType.LeftHand));
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Pairs of a bus and a code outside its list. For the first bus the tests below use 1 and 2,
    /// so 3 lies just past them, and -1 covers a code below the range.
    /// </summary>
    public static TheoryData<Type, int> UnlistedCodes => new()
    {
        { typeof(Ep1_1_5MessageBus), 3 },
        { typeof(Ep1_3_5MessageBus), 1 },
        { typeof(EP3_3MessageBus), 1 },
        { typeof(Ep3_1MessageBus), 1 },
        { typeof(Ep10_2MessageBus), 3 },
        { typeof(Ep23_6MessegeBus), 2 },
        { typeof(Ep24_5MessageBus), 1 },
        { typeof(Ep25_2_6MessageBus), 1 },
        { typeof(Ep25_2_8MessageBus), 3 },
        { typeof(Ep26_1_5MessageBus), 2 },
        { typeof(Ep26_2MessageBus), 1 },
        { typeof(Ep1_1_5MessageBus), -1 },
    };

    [Theory]
    [MemberData(nameof(UnlistedCodes))]
    public void A_code_a_bus_does_not_list_is_done_at_once_and_does_nothing(Type bus, int code)
    {
        var task = _host.Run(() =>
        {
            var holder = new GameObject(bus.Name);
            // The object stays inactive, so the bus never wakes and its unset fields are not
            // checked. An unlisted code must finish without needing them.
            holder.SetActive(false);
            var component = (BaseKiruneMessageBus)holder.AddComponent(bus);
            return component.GetTask(code);
        });

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_hat_waits_for_a_grab_the_same_code_twice_waits_twice_code_2_removes_it_and_the_scene_s_end_ends_a_wait()
    {
        var (bus, hat) = Bus<Ep1_1_5MessageBus, TakeWaitableEventItem>("prefabs/items/events/hat", "_hatWaitableEventItem");
        // Two calls with the same code must give two independent waits that one grab completes
        // together, so both tasks are kept.
        var first = _host.Run(() => bus.GetTask(1).AsTask());
        var second = _host.Run(() => bus.GetTask(1).AsTask());
        _host.Step();
        Assert.False(first.IsCompleted);
        // The marker under the hat is on while the wait is pending.
        Assert.True(hat.Transform.Find("Attention")!.GameObject.ActiveSelf);

        _host.Run(() => _right.Grab(hat.GrabbableObject));
        _host.Step();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);

        // The hat taken, a later wait for it is done at once rather than waiting for ever.
        Assert.True(_host.Run(() => bus.GetTask(1).AsTask()).IsCompletedSuccessfully);
        Assert.True(_host.Run(() => bus.GetTask(2).AsTask()).IsCompletedSuccessfully);
        _host.Step();
        Assert.True(hat.IsDestroyed);

        // A fresh bus and hat, since the first hat is already destroyed and its bus no longer
        // waits.
        var (other, otherHat) = Bus<Ep1_1_5MessageBus, TakeWaitableEventItem>("prefabs/items/events/hat", "_hatWaitableEventItem");
        var pending = _host.Run(() => other.GetTask(1).AsTask());
        // Only the bus is destroyed and not the hat, which lets the last check see that the
        // abandoned hat can no longer be taken.
        _host.Run(() => EngineObject.Destroy(other.GameObject));
        _host.Step(2);
        Assert.True(pending.IsCompletedSuccessfully, "The hat's wait ends quietly with its scene.");
        Assert.False(otherHat.GrabbableObject.CanGrab);
    }

    [Fact]
    public void The_jamming_item_is_locked_freed_until_its_next_grab_and_let_go_even_by_a_hand_that_keeps_it()
    {
        // The hat prefab serves as the jamming item because the bus field needs no more than a
        // grabbable object. The animator and clip name are set before the bus wakes.
        var (bus, item) = Bus<Ep10_2MessageBus, GrabbableObject>("prefabs/items/events/hat", "_jammingItem", extra: b =>
        {
            var animator = b.GameObject.AddComponent<Platform.Animation.Animator>();
            Set(b, "_jammingItemAnimator", animator);
            Set(b, "_unlockAnimationClipName", "Unlock");
        });

        // The item is already held when code 0 arrives, so the code has to take it out of the hand
        // as well as lock it.
        _host.Run(() => _right.Grab(item));
        Assert.True(_host.Run(() => bus.GetTask(0).AsTask()).IsCompletedSuccessfully);
        Assert.False(_right.IsGrabbing);
        Assert.False(item.CanGrab);

        var unlock = _host.Run(() => bus.GetTask(1).AsTask());
        // Checked before any frame is stepped: the item becomes grabbable within the call itself,
        // while the task goes on waiting for the grab.
        Assert.True(item.CanGrab);
        _host.Step();
        Assert.False(unlock.IsCompleted);
        _host.Run(() => _left.Grab(item));
        _host.Step();
        Assert.True(unlock.IsCompletedSuccessfully);

        // The flag is turned on first so that its being off afterwards is code 2's doing and not
        // merely the starting state.
        _host.Run(() => item.UpdateCanUnGrabBySelfStatus(true));
        Assert.True(_host.Run(() => bus.GetTask(2).AsTask()).IsCompletedSuccessfully);
        Assert.False(_left.IsGrabbing);
        Assert.False(item.CanUnGrabBySelf);
    }

    [Fact]
    public void The_right_hand_item_ignores_a_left_hand_grab_and_ends_on_the_right_hand_s()
    {
        var (bus, grip) = Bus<Ep24_5MessageBus, ForceGrabberPositionLockItem>("prefabs/items/events/grip_handle", "_grabHandItem");
        var wait = _host.Run(() => bus.GetTask(0).AsTask());
        _host.Run(() => _left.Grab(grip.GrabbableObject));
        _host.Step();
        Assert.False(wait.IsCompleted);

        // The left hand lets go before the right one takes the item, so the wait sees a separate
        // right-hand grab of a free item.
        _host.Run(_left.UnGrabForce);
        _host.Run(() => _right.Grab(grip.GrabbableObject));
        _host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
    }

    /// <summary>
    /// In the first row the item is taken and the avatar hides after 0.5 s. In the second the bus
    /// is destroyed before any grab, and the avatar must stay shown even though the wait is zero.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, true)]
    [InlineData(false, 0f, false)]
    public void The_vanishing_item_is_held_out_only_while_waited_for_hides_the_avatar_after_its_wait_and_a_bus_gone_first_hides_nothing(bool take, float waitSecond, bool hidden)
    {
        var avatar = _host.Run(() => new StandInAvatarManager(new PCOnlyRig()));
        var (bus, grip) = Bus<Ep26_2MessageBus, ForceGrabberPositionLockItem>("prefabs/items/events/grip_handle", "_grabHandItem", extra: b =>
        {
            var player = new GameObject("Player").AddComponent<PlayerCore>();
            player.AvatarManager = avatar;
            Set(b, "_player", player);
            Set(b, "_waitHideAvatarSecond", waitSecond);
        });
        // Both rows rely on the avatar being shown after this call, so the false passed here does
        // not mean hidden.
        _host.Run(() => avatar.ShowAvatar(false));

        // Held out only when the scene comes to it.
        Assert.False(grip.GrabbableObject.CanGrab);
        var task = _host.Run(() => bus.GetTask(0).AsTask());
        if (take)
        {
            _host.Run(() => _left.Grab(grip.GrabbableObject));
            // Half the wait, 0.25 s, passes first and the avatar must still be there; another 0.5
            // s brings the total to 0.75 s, safely past the 0.5 s limit.
            _host.StepSeconds(waitSecond / 2f);
            Assert.True(avatar.IsShowAvatar);
            _host.StepSeconds(waitSecond);

            // Gone from the room, she holds it no more and cannot take it again.
            Assert.False(grip.GrabbableObject.CanGrab);
            Assert.False(grip.GrabbableObject.IsGrabbing.CurrentValue);
        }
        else
        {
            // The bus goes while its wait is pending, which must complete the task without running
            // the hiding step that follows a grab.
            _host.Run(() => EngineObject.Destroy(bus.GameObject));
            _host.Step(2);
        }

        Assert.True(task.IsCompleted);
        Assert.Equal(hidden, !avatar.IsShowAvatar);
    }

    [Fact]
    public void The_mirrored_hands_follow_the_player_s_hands_until_code_1_and_then_the_model_goes_and_a_lone_code_1_does_nothing()
    {
        var rig = _host.Run(() => new PCOnlyRig());
        var avatar = new StandInAvatarManager(rig);
        Ep26_1_5MessageBus bus = null!;
        Transform noriva = null!, left = null!, right = null!;
        _host.Run(() =>
        {
            var holder = new GameObject("Mirror");
            holder.SetActive(false);
            noriva = new GameObject("Noriva").Transform;
            left = new GameObject("L", noriva).Transform;
            right = new GameObject("R", noriva).Transform;
            var managerObject = new GameObject("Player");
            var player = managerObject.AddComponent<PlayerCore>();
            player.AvatarManager = avatar;
            var manager = new GameObject("Kirune").AddComponent<KirunePlayerManager>();
            manager.PlayerCore = player;
            bus = holder.AddComponent<Ep26_1_5MessageBus>();
            Set(bus, "_kirunePlayerManager", manager);
            Set(bus, "_noriva", noriva);
            Set(bus, "_left", left);
            Set(bus, "_right", right);
            holder.SetActive(true);
        });

        // Code 1 comes with no following under way. It must finish at once and leave the model
        // alone, which the position checks below depend on.
        Assert.True(_host.Run(() => bus.GetTask(1).AsTask()).IsCompletedSuccessfully);
        // The task is not kept, because the following goes on until code 1 and is judged by the
        // positions it writes.
        _host.Run(() => bus.GetTask(0).AsTask());
        // The rig's hands move only after the following has begun, to different places for left
        // and right, so swapped hands or a single copy made at the start would fail.
        _host.Run(() => rig.LeftHandObject.Transform.Position = new Vector3(-0.3f, 1.2f, -0.4f));
        _host.Run(() => rig.RightHandObject.Transform.Position = new Vector3(0.3f, 1.1f, -0.5f));
        _host.Step(2);
        Assert.True(avatar.IsShowAvatar);
        Assert.Equal(new Vector3(-0.3f, 1.2f, -0.4f), left.Position);
        Assert.Equal(new Vector3(0.3f, 1.1f, -0.5f), right.Position);

        // This time a following is running, so the same code ends it and destroys the model.
        _host.Run(() => bus.GetTask(1).AsTask());
        _host.Step(2);
        Assert.True(noriva.IsDestroyed);
    }

    [Fact]
    public void On_the_desktop_rig_the_head_range_watch_blinks_and_shifts_nothing_and_a_message_0_starts_no_watch()
    {
        var rig = _host.Run(() => new PCOnlyRig());
        Ep23_6MessegeBus bus = null!;
        _host.Run(() =>
        {
            var holder = new GameObject("Strangler");
            holder.SetActive(false);
            bus = holder.AddComponent<Ep23_6MessegeBus>();
            Set(bus, "_rigBuilder", holder.AddComponent<Platform.Animation.TwoBoneIK>());
            Set(bus, "_ikHandTarget", new GameObject("Target").Transform);
            // The range is 0.5 and the head is later put at 0.51 on one axis, just outside it.
            Set(bus, "_trackRange", 0.5f);
            Set(bus, "_trackingOrient", new GameObject("Orient").Transform);
            Set(bus, "_mainCameraRig", rig);
            holder.SetActive(true);
        });

        // The overload that takes a text as well must not start the watch, so no detector exists
        // yet; the overload with the number alone, called next, creates it.
        _host.Run(() => bus.OnReceiveMessage("start", 0));
        Assert.Null(bus.OutOfRangeDetector);
        _host.Run(() => bus.OnReceiveMessage(0));
        _host.Run(() => rig.MainCameraTransform.Position = new Vector3(0.51f, 0f, 0f));
        _host.Step(3);
        Assert.True(bus.OutOfRangeDetector!.OnOutOfRange.CurrentValue);
        // Being out of range is detected on this rig too, yet pulling back completes without a
        // frame passing and the arm's rig stays disabled.
        Assert.True(_host.Run(() => bus.PullBackPosition().AsTask()).IsCompletedSuccessfully);
        Assert.False(bus.RigBuilder!.Enabled);
        _host.Run(() => bus.OnReceiveMessage(1));
    }

    [Fact]
    public void The_quest_sheet_buzzes_a_hand_already_in_its_area_each_hand_at_each_entry_and_no_hand_once_it_is_taken()
    {
        var vibrator = new RecordingVibrator();
        PlayerHandIsInAreaDetector area = null!;
        GameObject attention = null!;
        var (bus, sheet) = Bus<Ep3_1MessageBus, QuestSheet>("prefabs/items/events/quest_sheet", "_questSheet", extra: b =>
        {
            area = new GameObject("SheetArea").AddComponent<PlayerHandIsInAreaDetector>();
            attention = new GameObject("Attention");
            attention.SetActive(false);
            Set(b, "_paperHandIsInAreaDetector", area);
            Set(b, "_attentionCanvas", attention);
            Set(b, "_questSheetParent", new GameObject("Holder").Transform);
            Set(b, "_handVibrationProperty", new VibrationProperty(0.2f, 1f, 0.5f, ConflictVibrationResolveMethod.Overwrite));
            b.Contract(vibrator);
        });
        // These colliders are separate from the grabbers: the area only needs objects with the
        // hand tags, and the trigger methods are called directly instead of through physics.
        var (leftHand, rightHand) = _host.Run(() => (HandCollider(PlayerHandIsInAreaDetector.LeftHandTag), HandCollider(PlayerHandIsInAreaDetector.RightHandTag)));
        // The left hand enters before the offer starts, so no new entry will announce it; the
        // offer itself has to notice a hand that is already inside.
        _host.Run(() => area.OnTriggerEnter(leftHand));

        var offer = _host.Run(() => bus.GetTask(0).AsTask());
        Assert.True(attention.ActiveSelf);
        Assert.Equal([VibrationTarget.ControllerLeft], vibrator.Targets);

        // Leaving and coming back counts as a new entry, so the left hand buzzes again and the
        // right hand once. With the buzz at the start of the offer that makes three.
        _host.Run(() =>
        {
            area.OnTriggerExit(leftHand);
            area.OnTriggerEnter(leftHand);
            area.OnTriggerEnter(rightHand);
        });
        Assert.Equal([VibrationTarget.ControllerLeft, VibrationTarget.ControllerLeft, VibrationTarget.ControllerRight], vibrator.Targets);
        Assert.All(vibrator.Properties, static p => Assert.Equal((0.2f, 1f, 0.5f), (p.DurationSecond, p.Frequency, p.Amplitude)));

        _host.Run(() => _right.Grab(sheet.GrabbableObject));
        _host.Step();
        Assert.True(offer.IsCompletedSuccessfully);
        Assert.False(attention.ActiveSelf);
        // The right hand enters again after the sheet is taken, and the count staying at three
        // shows that the offer no longer listens.
        _host.Run(() =>
        {
            area.OnTriggerExit(rightHand);
            area.OnTriggerEnter(rightHand);
        });
        Assert.Equal(3, vibrator.Targets.Count);

        // Message 0 takes the sheet away, whatever its text.
        _host.Run(() => bus.OnReceiveMessage("any", 0));
        _host.Step();
        Assert.True(sheet.IsDestroyed);
    }

    [Fact]
    public void The_first_fight_plays_its_six_clips_in_order_each_once_and_a_cancel_during_clip_3_ends_it_after_that_clip()
    {
        var (bus, controller) = _host.Run(() =>
        {
            App.Tests.Timelines.GameTimelines.Teach(_host.Engine);
            var holder = new GameObject("Battle");
            holder.SetActive(false);
            var director = holder.AddComponent<Platform.Timelines.PlayableDirector>();
            director.PlayOnAwake = false;
            director.PlayableAsset = _host.Engine.Assets.Load<Platform.Timelines.TimelineAsset>("timelines/story/Ep1_3_5Battle").Asset;
            var timeline = holder.AddComponent<KiruneTimelineController>();
            var b = holder.AddComponent<Ep1_3_5MessageBus>();
            Set(b, "_timelineController", timeline);
            holder.SetActive(true);
            return (b, timeline);
        });

        // Steps the host until the run ends and returns the clip ids in the order they appeared.
        // An id is noted only when it differs from the last one noted, so a clip lasting many
        // frames counts once and gaps with no clip are skipped. The 4000-frame limit turns a run
        // that never ends into a failed assertion instead of an endless loop.
        List<int> Played(Task<bool> run, int? cancelAt, CancellationTokenSource? source)
        {
            var played = new List<int>();
            for (var frame = 0; frame < 4000 && !run.IsCompleted; frame++)
            {
                // The clip is read before the frame is stepped, so one that began as the run was
                // started is seen too.
                if (controller.PlayingClipId is { } id && (played.Count == 0 || played[^1] != id))
                {
                    played.Add(id);
                    // True at most once per appearance, as the clip is first noted; with no cancel
                    // frame given the comparison is false for every id, so the null source is not
                    // touched.
                    if (id == cancelAt)
                    {
                        source!.Cancel();
                    }
                }

                _host.Step();
            }

            Assert.True(run.IsCompleted);
            return played;
        }

        var whole = _host.Run(() => bus.PlayBattleTimelineSequence(CancellationToken.None).AsTask());
        Assert.Equal([0, 1, 2, 3, 4, 5], Played(whole, null, null));
        // The result tells whether the run was cancelled: false after all six clips, true for the
        // run cut short below.
        Assert.False(whole.Result);

        using var source = new CancellationTokenSource();
        var cut = _host.Run(() => bus.PlayBattleTimelineSequence(source.Token).AsTask());
        Assert.Equal([0, 1, 2, 3], Played(cut, 3, source));
        Assert.True(cut.Result);
        // Ten more frames show that clip 4 does not start late, after the cancelled run has
        // already ended.
        _host.Step(10);
        Assert.Null(controller.PlayingClipId);
    }

    // Built and stepped once, so the items have had their first update (which makes them untakeable) before a code arrives.
    private (TBus Bus, TItem Item) Bus<TBus, TItem>(string itemPrefab, string field, Action<TBus>? extra = null)
        where TBus : Component, new()
        where TItem : Component
    {
        var built = _host.Run(() =>
        {
            var holder = new GameObject(typeof(TBus).Name);
            // Inactive until its fields are filled, because the bus wakes on activation and would
            // otherwise find them unset.
            holder.SetActive(false);
            // The prefab handle is released when this block ends, while the instance made from it
            // lives on for the test.
            using var prefab = _host.Engine.Assets.Load<Prefab>(itemPrefab);
            var item = EngineObject.Instantiate(prefab.Asset, null).GetComponent<TItem>()!;
            var bus = holder.AddComponent<TBus>();
            Set(bus, field, item);
            // Runs after the item is set but before activation, so that a test can add the fields
            // its own bus needs as it wakes.
            extra?.Invoke(bus);
            holder.SetActive(true);
            return (bus, item);
        });
        _host.Step();
        return built;
    }

    // The buses' fields are the scene file's to set; a test sets them as a scene file would.
    private static void Set(object target, string field, object? value)
    {
        // Looked up on the object's own type. Reflection does not return a base class's private
        // fields this way, so such a name ends in the exception, as does a renamed field.
        var info = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field {field}.");
        info.SetValue(target, value);
    }

    /// <summary>
    /// The tag decides which hand the area detector takes the collider for, so it must be one of
    /// the detector's own two constants.
    /// </summary>
    private static Platform.Physics.Collider HandCollider(string tag)
    {
        var hand = new GameObject(tag) { Tag = tag };
        return hand.AddComponent<Platform.Physics.BoxCollider>();
    }

    /// <summary>
    /// Builds the least a grabber needs: a hand object, the grabber as its child and an anchor
    /// manager on the hand. The properties are set before Initialize is called.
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

    /// <summary>Records each vibration it is asked for and ends it at once.</summary>
    private sealed class RecordingVibrator : IControllerVibrator
    {
        public List<VibrationTarget> Targets { get; } = [];

        public List<VibrationProperty> Properties { get; } = [];

        /// <summary>
        /// The one method that records. It returns a finished task, so a bus awaiting the vibration
        /// goes on at once and the test needs no frames for it.
        /// </summary>
        public ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
        {
            Targets.Add(vibrationTarget);
            Properties.Add(vibrationProperty);
            return ValueTask.CompletedTask;
        }

        /// <summary>
        /// Left empty like the two methods below, so the recorded lists count awaited vibrations
        /// only.
        /// </summary>
        public void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
        {
        }

        public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All)
        {
        }

        public void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All)
        {
        }
    }

    /// <summary>A desktop rig with a head and two hands, none of them the headset's.</summary>
    private sealed class PCOnlyRig : StandInMainCameraRig
    {
        /// <summary>
        /// The objects are made as the rig is constructed, which is why the tests create it inside
        /// the host's Run.
        /// </summary>
        private readonly GameObject _left = new("LeftHandObject");
        private readonly GameObject _right = new("RightHandObject");
        private readonly Transform _head = new GameObject("Head").Transform;

        public override GameObject LeftHandObject => _left;

        public override GameObject RightHandObject => _right;

        public override Transform MainCameraTransform => _head;
    }
}
