/*
 * Checks that losing window focus stops game time, play time, rig tracking and audio and hides the
 * avatar and laser, and that regaining it reverses this. StoppedGame wires a GameTimeStopper to a
 * small player made in code. Most tests flip Host.Window.HasFocus and then step the host, because
 * the change is noticed while frames run; one calls the stopper directly.
 */
using App.Systems.Inputs;
using System.Numerics;
using App.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Headsets;
using Draskel;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Startup.Boot;

public sealed class GameTimeStopperTests
{
    [Fact]
    public void Losing_focus_freezes_time_and_play_time_and_hides_the_player_until_focus_returns()
    {
        using var game = new StoppedGame();
        game.Tracker.StartTrack(10f);
        game.Host.Step(30);
        // Tracking starts at 10, so a value above 10 proves that the clock was running before the
        // loss. Otherwise the equality check further down would pass for a clock that never moved.
        var before = game.Tracker.CurrentPlayTime.CurrentValue;
        Assert.True(before > 10f);

        game.Host.Window.HasFocus = false;
        game.Host.Step(60);

        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        // Compared exactly, so not even the first of the 60 unfocused steps may add play time.
        Assert.Equal(before, game.Tracker.CurrentPlayTime.CurrentValue);
        Assert.True(game.Avatar.IsForceHiding);
        Assert.True(game.Laser.IsForceHidden);
        Assert.False(game.Rig.IsTracking);
        Assert.True(game.Audio.IsPaused);

        game.Host.Window.HasFocus = true;
        game.Host.Step(30);

        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);
        Assert.True(game.Tracker.CurrentPlayTime.CurrentValue > before);
        Assert.False(game.Avatar.IsForceHiding);
        Assert.False(game.Laser.IsForceHidden);
        Assert.True(game.Rig.IsTracking);
        Assert.False(game.Audio.IsPaused);
    }

    [Fact]
    public void The_resume_does_not_remember_a_slow_motion_or_a_paused_tracker()
    {
        using var game = new StoppedGame();
        // Sets up the two states that a resume overwrites: a time scale of 0.1, which comes back
        // as 1, and a paused tracker, which comes back running.
        game.Host.Run(() => GameTimeStopper.UpdateTime(0.1f));
        game.Tracker.StartTrack(0f);
        game.Tracker.PauseTrack();

        game.Host.Window.HasFocus = false;
        game.Host.Step();
        game.Host.Window.HasFocus = true;
        game.Host.Step();

        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);
        game.Host.Step(10);
        Assert.True(game.Tracker.CurrentPlayTime.CurrentValue > 0f);
    }

    [Fact]
    public void An_avatar_hidden_before_the_loss_stays_hidden_after_it()
    {
        using var game = new StoppedGame();
        game.Avatar.HideAvatar();

        // Calls both halves directly, with no frame between them. Force hiding is separate from
        // HideAvatar, so lifting it must not show an avatar that was hidden on its own account.
        game.Stopper.OnLostFocus();
        game.Stopper.ResumeTrackingFromStop();

        Assert.False(game.Avatar.IsShowAvatar);
        Assert.False(game.Body.ActiveSelf);
    }

    [Fact]
    public void After_dispose_focus_changes_do_nothing()
    {
        using var game = new StoppedGame();
        // StoppedGame.Dispose disposes the stopper again when the test ends, so a second Dispose
        // has to be harmless.
        game.Stopper.Dispose();

        game.Host.Window.HasFocus = false;
        game.Host.Step(2);

        Assert.Equal(1f, game.Host.Engine.Time.TimeScale);
        Assert.False(game.Avatar.IsForceHiding);
    }

    private sealed class StoppedGame : IDisposable
    {
        public StoppedGame()
        {
            Host = GameHost.Create();
            // Scene and objects are created inside Run, in order of need: the rig and body before
            // the avatar, the avatar before the player, and all of them before the stopper that
            // receives them.
            Host.Run(() =>
            {
                Host.Engine.Scenes.CreateScene("Base");
                var root = new GameObject("Player");
                Rig = PCMainCameraRig.Create(new GameObject("Rig", root.Transform));
                Body = new GameObject("Body", root.Transform);
                Avatar = App.Tests.Fakes.BodyOnlyAvatar.Create(root, Rig, Body);
                var player = root.AddComponent<PlayerCore>();
                player.AvatarManager = Avatar;
                Tracker = new GamePlayTimeTracker(Host.Engine.Time);
                Audio = new MasterBusAudioPause(Host.Engine.Audio);
                Stopper = new GameTimeStopper(Rig, player, Laser, Tracker, Audio, Host.Engine.Time);
            });
        }

        public GameHost Host { get; }

        public PCMainCameraRig Rig { get; private set; } = null!;

        public GameObject Body { get; private set; } = null!;

        public PCPlayerAvatarManager Avatar { get; private set; } = null!;

        /// <summary>
        /// Set by an initializer, which runs before the constructor body, so it is ready when the
        /// stopper is built.
        /// </summary>
        public PCLaserBeamController Laser { get; } = new();

        public GamePlayTimeTracker Tracker { get; private set; } = null!;

        public MasterBusAudioPause Audio { get; private set; } = null!;

        public GameTimeStopper Stopper { get; private set; } = null!;

        public void Dispose()
        {
            // The stopper and tracker go before the host, because both were built on its engine's
            // services.
            Stopper.Dispose();
            Tracker.Dispose();
            Host.Dispose();
        }
    }
}
