using System.Numerics;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Avatars.Cartridges;
using App.Localizations;
using App.Players.Equipments;
using App.Players.Equipments.Gauntlets;
using App.Systems.Boot;
using Platform.Engine;
using Autofac;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.XR;

namespace App.Tests.Avatar;

/// <summary>The headset's avatar built from its prefab and linked to the headset's rig.</summary>
public sealed class AvatarManagerTests : IDisposable
{
    private readonly GameHost _host;
    /// <summary>
    /// Null until LoadScene in the constructor runs the scene builder, which sets this and the
    /// avatar; no test runs before that.
    /// </summary>
    private VRMainCameraRig _rig = null!;
    private VRPlayerAvatarManager _avatar = null!;

    public AvatarManagerTests()
    {
        // Built as a scene is, so that the avatar's parts are injected with the rig and the avatar.
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Avatar", context =>
            {
                _rig = VRMainCameraRig.Create(null, context.Engine.GetDesktopHeadset());
                _avatar = (VRPlayerAvatarManager)PlayerAvatarFactory.Create(context.Engine, null, headset: true);
                // The rig has to exist first, because Initialize links the avatar to it. Both are
                // then registered so that the parts of the scene can have them injected.
                _avatar.Initialize(_rig);
                context.AddInstaller(new MainCameraRigInstaller(_rig));
                // ExternallyOwned keeps the container from disposing the avatar when its scope
                // ends.
                context.AddInstaller(new DelegateInstaller(b => b.RegisterInstance(_avatar).As<IPlayerAvatarManager>().ExternallyOwned()));
            });
        });
        // Read ahead of the load, since the scene builder asks the engine for the desktop headset.
        _ = _host.Headset;
        _host.LoadScene("Avatar");
        _host.Step();
    }

    private PlayerAvatarComponentsManager Parts => _avatar.Components;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("show-battle-hidden", true, false, false, true)]
    [InlineData("show", true, true, true, true)]
    [InlineData("show hide", false, true, false, false)]
    [InlineData("force show-battle-hidden restore", true, false, false, true)]
    [InlineData("show force hide restore", false, true, false, false)]
    [InlineData("show force", false, true, false, true)]
    [InlineData("force show", false, true, false, true)]
    public void Show_and_hide_follow_the_last_request_and_a_forced_hide_holds_them_until_it_ends(
        string steps, bool body, bool gauntletMount, bool shieldMount, bool meantToShow)
    {
        _host.Run(() =>
        {
            // The steps run in order inside one Run call with no frame between them, so the flags
            // must be right at once and not after an update.
            foreach (var step in steps.Split(' '))
            {
                switch (step)
                {
                    case "show": _avatar.ShowAvatar(false); break;
                    case "show-battle-hidden": _avatar.ShowAvatar(true); break;
                    case "hide": _avatar.HideAvatar(); break;
                    case "force": _avatar.HideAvatarForce(); break;
                    case "restore": _avatar.RestoreShowStatusFromForceHide(); break;
                }
            }
        });

        // ActiveSelf reads the mount's own flag and not whether it can be seen, so after "show
        // hide" the gauntlet mount is still on under a hidden body, while the shield mount is off.
        // In "force show-battle-hidden restore" the show changes only IsShowAvatar at first; the
        // restore then applies it with both mounts off. In "show force hide restore" the hide
        // wins, because it was the last request during the forced hide.
        Assert.Equal(
            (body, gauntletMount, shieldMount, meantToShow),
            (Parts.Avatar!.ActiveSelf, Parts.GauntletParentTransform!.GameObject.ActiveSelf, Parts.ShieldParentTransform!.GameObject.ActiveSelf, _avatar.IsShowAvatar));
    }

    [Fact]
    public void The_rig_rides_in_the_avatar_and_placing_it_reapplies_the_rig_s_height_and_recentre()
    {
        Assert.True(_rig.ContainerObject.Transform.IsChildOf(Parts.CameraRigContainer!.Transform));
        _host.Run(() =>
        {
            _rig.SetHeight(1.65f, false);
            // This camera offset and the 40 degree look below are disturbances for the placement
            // to cancel.
            _rig.CameraObject.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        });
        _host.Headset.Look(new Vector2(40f, 0f));
        _host.Step(2);

        _host.Run(() => _avatar.SetPositionAndTransform(new Vector3(3f, 0f, -2f), MathUtil.FromEulerDegrees(0f, 90f, 0f)));
        _host.Step();

        Assert.Equal(new Vector3(3f, 0f, -2f), _avatar.Transform.Position);
        Assert.Equal(0f, _rig.CameraObject.Transform.LocalPosition.Y, 4);
        // The camera faces the 90 degrees asked for, without the 40 degrees the head was turned,
        // so the placement recentred the view. The missing 0.7 above shows the same for the
        // height.
        Assert.Equal(90f, _host.Run(() => _rig.MainCameraTransform.EulerAngles.Y), 1);
        Assert.True(Parts.IKManager!.IsIkActive);
    }

    [Fact]
    public void The_velocity_is_the_root_s_last_frame_displacement_per_second()
    {
        _host.Step(3);
        Assert.Equal(Vector3.Zero, _avatar.Velocity);

        // Moves the root 3 units along Z between two frames, which at 60 frames a second makes 180
        // units a second.
        _host.Run(() => _avatar.Transform.Position = new Vector3(0f, 0f, -3f));
        _host.Step();

        Assert.Equal(-3f * 60f, _avatar.Velocity.Z, 0);
        // One frame at rest brings the velocity straight back to zero, so it is not averaged over
        // several frames.
        _host.Step();
        Assert.Equal(Vector3.Zero, _avatar.Velocity);
    }

    [Fact]
    public void The_avatar_s_body_and_hands_follow_the_tracked_head_and_controllers()
    {
        // Lets the tracked poses and the IK settle before positions are compared.
        _host.Step(3);
        var head = _host.Run(() => _rig.HeadObject.Transform.Position);
        var right = _host.Run(() => _rig.RightHandObject.Transform.Position);
        var anchors = _host.Run(() => _avatar.RootObject.GetComponent<PlayerAnchorManager>()!);

        // The sync targets must match the tracked objects to a tenth of a millimetre, since they
        // copy the pose; the wrist further down is solved by IK and is allowed 2 cm.
        Assert.True(Vector3.Distance(head, _host.Run(() => anchors.HeadRigSyncTarget!.Position)) < 1e-4f);
        Assert.True(Vector3.Distance(right, _host.Run(() => anchors.RightHandRigSyncTarget!.Position)) < 1e-4f);

        // The IK brings the wrist to the hand anchor, behind the controller's grip point.
        var wrist = _host.Run(() => Parts.RightBornFollowSource!.Hand!.Position);
        Assert.True(Vector3.Distance(_host.Run(() => anchors.RightHandAnchor!.Position), wrist) < 0.02f);
    }

    [Fact]
    public void In_slow_motion_stopped_the_body_no_longer_follows_the_tracked_hands()
    {
        _host.Step(3);
        var anchors = _host.Run(() => _avatar.RootObject.GetComponent<PlayerAnchorManager>()!);
        var before = _host.Run(() => anchors.RightHandRigSyncTarget!.Position);

        // Stops only the player's own clock. The host keeps stepping, so the controller's new pose
        // still arrives and a target that ignored the clock would move.
        _host.Run(() => Parts.SlowMotionController!.PlayerChronosClock!.LocalTimeScale = 0f);
        _host.Headset.RightControllerPose = new Platform.XR.Pose(new Vector3(0.4f, 1.2f, -0.5f), Quaternion.Identity);
        _host.Step(3);

        Assert.True(Vector3.Distance(before, _host.Run(() => anchors.RightHandRigSyncTarget!.Position)) < 1e-4f);
    }

    [Fact]
    public void No_equipment_or_a_cloak_builds_no_view()
    {
        var cloak = new TestEquipment();
        _host.Run(() =>
        {
            _avatar.GenerateEquipmentViewObject(null, EquipmentCategory.Gauntlet, false);
            _avatar.GenerateEquipmentViewObject(cloak, EquipmentCategory.Cloak, false);
        });

        // The null gauntlet must pass without an exception, and the cloak is turned away by its
        // category before its own generating method is called.
        Assert.Equal(0, cloak.Generated);
    }

    [Fact]
    public void A_gauntlet_s_view_is_built_on_its_mount_and_bound_to_the_avatar_s_arm()
    {
        var gauntlet = new TestGauntlet(GauntletType.VortexDriver, ownSearcher: false);
        _host.Run(() => _avatar.GenerateEquipmentViewObject(gauntlet, EquipmentCategory.Gauntlet, true));
        // The arm followers need frames to run before the bone positions at the end can agree.
        _host.Step(2);
        var view = gauntlet.View!;

        Assert.Same(Parts.GauntletParentTransform, view.Transform.Parent);
        Assert.Equal(Vector3.Zero, view.Transform.LocalPosition);
        Assert.Same(view.CartridgesManager, Parts.CartridgesManagerProvider!.CurrentHandCartridgesManager);
        Assert.Equal(GauntletType.VortexDriver, _avatar.CurrentType);
        Assert.Equal(GauntletType.VortexDriver, Parts.RightGrabber!.GauntletType);
        Assert.IsType<StandardGrabbableObjectSearcher>(Parts.RightGrabber.Searcher);

        // Bones of the avatar's names are taken over; an unknown name and an empty entry stay empty.
        var skin = view.SkinnedMeshRenderer[0]!;
        // Entries keep their index: the test view was built with [null, RightForeArm, NoSuchBone],
        // and only the middle name has a bone on the avatar.
        Assert.Equal([null, Parts.RightBornFollowSource!.ForeArm, null], skin.Bones);
        Assert.Null(skin.RootBone);

        // The view's arm bones copy the avatar's after each frame.
        Assert.True(Vector3.Distance(Parts.RightBornFollowSource.Hand!.Position, view.RightBornFollower!.Hand!.Position) < 1e-4f);

        _host.Run(() => EngineObject.Destroy(view.GameObject));
        // Nothing is asserted after the view is destroyed; the test fails if a frame throws
        // because something still reaches for the view.
        _host.Step(3);
    }

    [Fact]
    public void A_gauntlet_with_a_searcher_of_its_own_gives_it_to_the_right_hand_and_one_without_gives_the_default_back()
    {
        var own = new TestGauntlet(GauntletType.OveredManipulator, ownSearcher: true);
        _host.Run(() => _avatar.GenerateEquipmentViewObject(own, EquipmentCategory.Gauntlet, true));
        Assert.IsType<GrabbableObjectCapsuleSearcher>(Parts.RightGrabber!.Searcher);

        var plain = new TestGauntlet(GauntletType.Default, ownSearcher: false);
        // The first view is not removed beforehand, so generating the second gauntlet must by
        // itself put the standard searcher back.
        _host.Run(() => _avatar.GenerateEquipmentViewObject(plain, EquipmentCategory.Gauntlet, true));
        Assert.IsType<StandardGrabbableObjectSearcher>(Parts.RightGrabber.Searcher);
    }

    private sealed class TestEquipment : IEquipment
    {
        /// <summary>
        /// Counts requests for a view, so zero proves that the avatar never asked for one.
        /// </summary>
        public int Generated { get; private set; }

        public void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform) => Generated++;

        public void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover)
        {
        }
    }

    private sealed class TestGauntletView : BaseGauntletViewManager
    {
    }

    private sealed class TestGauntlet(GauntletType type, bool ownSearcher) : IGauntlet
    {
        public int Level => 1;

        /// <summary>
        /// The type is carried only here, so the types the tests read from the avatar and the right
        /// grabber come from this record. The names and null entries are filler.
        /// </summary>
        public GauntletMasterData DataReference { get; } = new(
            1, new LocalizeStringTable("篭手", "Gauntlet", "篭手", "건틀릿", "Gantelet", "Handschuh", "Guantelete", "Guanto"), EquipmentCategory.Gauntlet, null, null,
            new LocalizeLargeStringTable(null, null, null, null, null, null, null, null), null, type, null);

        /// <summary>
        /// Null until GenerateViewObject has run, as is View.
        /// </summary>
        public BaseGauntletViewManager? ViewManager => View;

        public TestGauntletView? View { get; private set; }

        /// <summary>
        /// Instantiating under the given parent is what puts the view on the gauntlet mount; Build
        /// fills the object in when the template is instantiated.
        /// </summary>
        public void GenerateViewObject(IEquipmentViewGeneratable equipmentViewGenerator, bool isBattleMode, Transform? parentTransform)
            => View = EngineObject.Instantiate(GameObjectTemplate.FromBuilder("GauntletView", Build), parentTransform).GetComponent<TestGauntletView>();

        /// <summary>
        /// Needs a view to have been generated first, whereas the two Follow methods below do
        /// nothing without one.
        /// </summary>
        public void RemoveViewObject(IEquipmentViewRemovable equipmentViewRemover) => equipmentViewRemover.Remove(View!.GameObject);

        public void UpdateLevelTo(int level)
        {
        }

        public void FollowLeftArmBornTo(GauntletBornFollowSource source) => View?.FollowLeftArmBornTo(source);

        public void FollowRightArmBornTo(GauntletBornFollowSource source) => View?.FollowRightArmBornTo(source);

        private void Build(GameObject root)
        {
            var view = root.AddComponent<TestGauntletView>();
            view.CartridgesManager = root.AddComponent<HandCartridgesManager>();
            // Named like a bone of the avatar, because bones are matched by name; the one after it
            // has a name with no match.
            var bone = new GameObject("RightForeArm", root.Transform).Transform;
            var missing = new GameObject("NoSuchBone", root.Transform).Transform;
            var skin = root.AddComponent<SkinnedMeshRenderer>();
            // Holds the three cases in a fixed order: an empty entry, a known name and an unknown
            // one.
            skin.Bones = [null, bone, missing];
            view.SkinnedMeshRenderer = [skin];
            var follower = new GameObject("RightArmBones", root.Transform).AddComponent<GauntletBornFollower>();
            follower.Shoulder = new GameObject("Shoulder", follower.Transform).Transform;
            follower.Hand = new GameObject("Hand", follower.Transform).Transform;
            view.RightBornFollower = follower;
            // This flag alone tells the two kinds of test gauntlet apart; the search points are
            // filled in either way.
            view.ShouldSwapGrabbableObjectSearcher = ownSearcher;
            view.SearcherPoint0 = root.Transform;
            view.SearcherPoint1 = bone;
            view.SearcherCenter = root.Transform;
        }
    }
}
