/*
 * Checks how the HUD switches between its states and how it follows the player's head. The tests
 * on player states and on following use the real HUD of the HudScene. The switching tests build a
 * small HUD with HandMadeHud, whose RecordingComponents write each activation and deactivation
 * into the one shared _log, so the order across components can be compared as a string. That log
 * is never cleared, which works because xUnit makes a new instance of the class, and so a new
 * list, for each case.
 */
using System.Numerics;
using App.Players;
using App.Systems.Pause;
using App.UI.HUD;
using Platform.Engine;

namespace App.Tests.UI.Hud;

public sealed class HudStateSwitchTests : IDisposable
{
    private readonly HudScene _game = new();
    /// <summary>
    /// Shared by the recording components of a test, so entries from different components stand in
    /// the order they happened.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    // the player's state entered from Explore -> the HUD state and the controller shown
    [InlineData(PlayerState.NotPlayable, PlayerHUDViewState.None, null)]
    [InlineData(PlayerState.Explore, PlayerHUDViewState.Explore, typeof(ExplorePlayerHUDViewController))]
    [InlineData(PlayerState.Battle, PlayerHUDViewState.Battle, typeof(BattlePlayerHUDViewController))]
    [InlineData(PlayerState.Sequence, PlayerHUDViewState.Sequence, typeof(SequencePlayerHUDViewController))]
    [InlineData(PlayerState.Dead, PlayerHUDViewState.None, null)]
    public void Each_player_state_the_state_machine_enters_shows_its_HUD_state(PlayerState state, PlayerHUDViewState expected, Type? controller)
    {
        _game.Host.Run(() =>
        {
            var modal = ModalTestKit.Create(_game.Host, _game.Rig.Camera, null, out _);
            // The pause controller and the state manager are disposed when this lambda ends, so
            // the asserts stand inside it.
            using var pause = new PauseController(ModalTestKit.MenuInput(_game.Host.Engine), _game.Host.Engine.Console);
            using var states = new PlayerStateManager(modal, pause, _game.Hud);
            // Entering Explore first puts a controller on show. The rows that expect none would
            // otherwise pass on a HUD that had never shown anything.
            states.ChangeStateTo(PlayerState.Explore);
            states.ChangeStateTo(state);

            Assert.Equal(expected, _game.Hud.CurrentState);
            Assert.Equal(controller, _game.ViewSystem.CurrentController?.GetType());
        });
    }

    [Theory]
    // states asked for in turn (E explore, B battle, S sequence, N none) -> what the components were told, in order.
    // "both" stands in the explore and battle lists, "fight" in the battle list only.
    [InlineData("E", "on:both")]
    [InlineData("E,B", "on:both,off:both,on:both,on:fight")]
    [InlineData("B,B", "on:both,on:fight")]
    [InlineData("B,N", "on:both,on:fight,off:both,off:fight")]
    [InlineData("E,N,E", "on:both,off:both,on:both")]
    [InlineData("B,S", "on:both,on:fight,off:both,off:fight")]
    public void A_switch_turns_the_whole_old_list_off_before_the_new_list_on_and_the_state_shown_switches_nothing(string steps, string told)
    {
        var (hud, components) = HandMadeHud();
        foreach (var step in steps.Split(','))
        {
            // Any letter other than E, B and S counts as none.
            hud.ChangeStateTo(step switch { "E" => PlayerHUDViewState.Explore, "B" => PlayerHUDViewState.Battle, "S" => PlayerHUDViewState.Sequence, _ => PlayerHUDViewState.None });
        }

        // For "E,B" the component "both" is in the old and the new list and is still told off and
        // then on again. For "B,B" the second request adds nothing to the log. For "B,S" the
        // sequence controller has been given no viewers, so only the two off entries follow.
        Assert.Equal(told, string.Join(",", _log));
        foreach (var component in components)
        {
            // A component's object must be active exactly while the component counts as activated,
            // whatever state the steps end in.
            Assert.Equal(component.IsActivated, component.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_state_outside_the_enumeration_is_stored_and_shows_nothing()
    {
        var (hud, components) = HandMadeHud();
        hud.ChangeStateTo(PlayerHUDViewState.Battle);

        // C# lets an enum variable hold a number that has no named member, so the switch must cope
        // with it: the old list is turned off and no controller takes its place.
        hud.ChangeStateTo((PlayerHUDViewState)7);

        Assert.Equal((PlayerHUDViewState)7, hud.CurrentState);
        Assert.Null(hud.ViewSystem.CurrentController);
        Assert.All(components, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_component_that_throws_passes_its_error_on_and_leaves_the_new_state_stored_and_the_switch_free()
    {
        // Only "fight" throws, and it stands after "both" in the battle list, so the failure comes
        // when part of the list is already on.
        var (hud, _) = HandMadeHud(throwingInBattle: true);

        Assert.Throws<InvalidOperationException>(() => hud.ChangeStateTo(PlayerHUDViewState.Battle));
        Assert.Equal(PlayerHUDViewState.Battle, hud.CurrentState);

        // A switch left marked as running, or a state not stored, would show here. The component
        // throws only on activation, so leaving Battle works.
        hud.ChangeStateTo(PlayerHUDViewState.Explore);
        Assert.Equal(PlayerHUDViewState.Explore, hud.CurrentState);
    }

    [Theory]
    // ease amount, distance from the head in metres -> share of the way moved in one frame
    [InlineData(1f, 0.05f, 1f)]
    [InlineData(1f, 3f, 1f)]
    [InlineData(0.2f, 0.5f, 0.7f)]
    [InlineData(0.2f, 0.8f, 1f)]
    [InlineData(0.2f, 2f, 1f)]
    [InlineData(0f, 0.25f, 0.25f)]
    public void The_HUD_moves_toward_the_head_by_its_ease_amount_plus_its_distance_and_snaps_when_far(float ease, float distance, float share)
    {
        var head = new Vector3(0f, 1.6f, 0f);
        var from = head + new Vector3(distance, 0f, 0f);
        // The step is a pure calculation, called without a scene. The rotation is not compared,
        // since both sides are the identity.
        var (position, _) = PlayerHUDViewSystem.FollowStep(from, Quaternion.Identity, head, Quaternion.Identity, ease, ease);

        // The share is ease plus distance, capped at 1. With ease 0.2 at 0.5 m it is 0.7, leaving
        // 0.5 * 0.3 = 0.15 m; at 0.8 m it reaches 1 and nothing is left. Without the cap, ease 1
        // at 3 m would shoot past the head.
        Assert.Equal(distance * (1f - share), Vector3.Distance(position, head), 4);
    }

    [Fact]
    public void After_every_frame_the_HUD_stands_at_the_head_with_its_rotation()
    {
        var head = _game.Rig.Camera.Transform;
        _game.Host.Run(() =>
        {
            // Moves the rig and turns the head within it, so the HUD has to follow the world pose
            // of the camera and not its local one.
            _game.Rig.Transform.Position = new Vector3(2f, 0f, -3f);
            head.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.2f, 0f);
        });
        _game.Host.Step();

        Assert.True(Vector3.Distance(head.Position, _game.ViewSystem.Transform.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared; near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(head.Rotation, _game.ViewSystem.Transform.Rotation)) > 0.9999f);
    }

    // A HUD of two recording components: "both" in the explore and battle lists, "fight" in the battle list.
    private (PlayerHUDSystem Hud, RecordingComponent[] Components) HandMadeHud(bool throwingInBattle = false)
        => _game.Host.Run(() =>
        {
            var root = new GameObject("HandMadeHud");
            var view = root.AddComponent<PlayerHUDViewSystem>();
            // The order in which the two stand in the battle list below is the order the log
            // strings expect.
            var both = Recording(root, "both");
            var fight = Recording(root, "fight");
            fight.Throws = throwingInBattle;
            view.ExplorePlayerHUDViewController = root.AddComponent<ExplorePlayerHUDViewController>();
            view.ExplorePlayerHUDViewController.TargetViewers = [both];
            view.BattlePlayerHUDViewController = root.AddComponent<BattlePlayerHUDViewController>();
            view.BattlePlayerHUDViewController.TargetViewers = [both, fight];
            view.SequencePlayerHUDViewController = root.AddComponent<SequencePlayerHUDViewController>();
            return (new PlayerHUDSystem(view, _game.Rig), new[] { both, fight });
        });

    private RecordingComponent Recording(GameObject root, string name)
    {
        var go = new GameObject(name, root.Transform);
        // Starts switched off, in step with a component that has not been activated.
        go.SetActive(false);
        var component = go.AddComponent<RecordingComponent>();
        // Replaces the component's own empty list with the shared one; otherwise its entries would
        // never reach the asserts.
        component.Log = _log;
        return component;
    }

    private sealed class RecordingComponent : BasePlayerHUDComponent
    {
        public List<string> Log { get; set; } = new();

        public bool Throws { get; set; }

        public override void OnActivate()
        {
            base.OnActivate();
            Log.Add("on:" + GameObject.Name);
            // Thrown after the base call and the log entry, so the component already counts as
            // activated when the error leaves.
            if (Throws)
            {
                throw new InvalidOperationException("A component that fails to show.");
            }
        }

        public override void OnDeActivate()
        {
            base.OnDeActivate();
            Log.Add("off:" + GameObject.Name);
        }
    }
}
