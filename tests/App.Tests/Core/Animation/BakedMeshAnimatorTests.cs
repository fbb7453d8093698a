/*
 * Checks how an animator that swaps baked meshes advances, wraps, turns back, changes clip and
 * stops when unseen. The Clip and Animator helpers build a ready animator at frame 0, after which
 * most tests set its state and call Animate by hand, each call moving it by speed × 0.125 frames.
 * The updater and random-animation tests step the host instead, because those components act on
 * the engine's frames.
 */
using System.Numerics;
using App.Utilities.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Core.Animation;

/// <summary>Frames of 0.125 s; clips of 10 meshes.</summary>
public sealed class BakedMeshAnimatorTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly Mesh[] _meshes;

    public BakedMeshAnimatorTests()
    {
        _host.Engine.Scenes.CreateScene("Baked");
        // An animator that no camera draws does not advance, so the other tests depend on this
        // camera.
        new GameObject("Camera").AddComponent<Camera>();
        // Each frame gets its own mesh instance, so a reference comparison tells which frame is
        // shown.
        _meshes = Enumerable.Range(0, 10).Select(i => Mesh.Create("frame " + i, [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2])).ToArray();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Speed 4 moves 0.5: 9.8 becomes 10.3 and wraps to 0.3. Speed 13.6 moves 1.7: 11.5 is 1.5 past
    /// the end, more than a frame, so it restarts at 0. Speed 8 moves 1, from 4.2 to 5.2, which
    /// shows mesh 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 9.8f, 0.3f, 0)]
    [InlineData(13.6f, 9.8f, 0f, 0)]
    [InlineData(8f, 4.2f, 5.2f, 5)]
    public void A_looping_clip_wraps_keeping_the_overshoot_unless_it_overshoots_by_more_than_a_frame(float speed, float from, float to, int mesh)
    {
        var animator = Animator(Clip(speed));
        animator.CurrentFrame = from;

        animator.Animate();

        Assert.Equal(to, animator.CurrentFrame, 4);
        Assert.Same(_meshes[mesh], animator.RendererComponent!.Mesh);
    }

    /// <summary>
    /// Going forward, 9.8 + 0.5 passes the end and is held at 9, the last mesh index; going back,
    /// 0.2 - 0.5 is held at 0. The overshoot is dropped, unlike in a looping clip.
    /// </summary>
    [Theory]
    [InlineData(true, 9.8f, 9f, false)]
    [InlineData(false, 0.2f, 0f, true)]
    public void A_ping_pong_clip_turns_at_either_end(bool forward, float from, float to, bool forwardAfter)
    {
        var animator = Animator(Clip(4f, pingPong: true));
        animator.CurrentFrame = from;
        animator.PingPongToggle = forward;

        animator.Animate();

        Assert.Equal((to, forwardAfter), (animator.CurrentFrame, animator.PingPongToggle));
    }

    /// <summary>
    /// With two clips, 5 is held to index 1 and -3 to index 0; the speeds 5 and 7 show which clip's
    /// settings were taken.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-3, 0)]
    public void The_start_clip_is_held_to_the_clips_there_are(int start, int playing)
    {
        var animator = Animator([Clip(5f), Clip(7f)], start);
        Assert.Equal((playing, playing == 0 ? 5f : 7f), (animator.CurrentAnimation, animator.CurrentSpeed));
    }

    [Fact]
    public void A_switch_to_a_frame_the_clip_steps_past_happens_once_the_failsafe_time_has_passed()
    {
        var animator = Animator([Clip(20f), Clip(4f, transitionFrame: 3)]);
        animator.SetAnimation(1, 1);

        // 2.5 frames a step never shows frame 1; the failsafe counts 0.125 s per call and passes 0.4 s on the fifth.
        for (var i = 0; i < 4; i++)
        {
            animator.Animate();
            Assert.Equal(0, animator.CurrentAnimation);
        }

        animator.Animate();
        Assert.Equal(1, animator.CurrentAnimation);
        // The new clip starts at its transition frame 3 and advances 4 × 0.125 = 0.5 within the
        // same call.
        Assert.Equal(3.5f, animator.CurrentFrame, 4);
    }

    [Fact]
    public void An_animator_no_camera_draws_does_not_advance()
    {
        var animator = Animator(Clip(5f));
        animator.RendererComponent!.GameObject.Layer = 4;
        // Clears only bit 4, so the camera draws every layer but the animator's.
        _host.Engine.Rendering.Cameras[0].CullingMask = ~(1 << 4);
        animator.CurrentFrame = 2f;

        animator.Animate();

        // An advancing animator would stand at 2.625 here.
        Assert.Equal(2f, animator.CurrentFrame);
    }

    [Fact]
    public void An_updater_drives_every_animator_below_it_each_frame_at_speeds_from_its_range()
    {
        var root = new GameObject("Flock");
        var first = Animator(Clip(8f), parent: root);
        var second = Animator(Clip(8f), parent: root);
        var updater = root.AddComponent<BakedMeshAnimatorUpdater>();
        updater.UpdateChildren = true;
        updater.RandomizeSpeed = true;
        // Equal bounds make the random multiplier exactly 1, so three steps at 8 × 0.125 = 1 frame
        // each end on frame 3.
        updater.MinSpeedMultiplier = 1f;
        updater.MaxSpeedMultiplier = 1f;

        _host.Step(3);

        Assert.Equal([first, second], updater.Children);
        Assert.All(updater.Children, a => Assert.Equal((1f, 3f), (a.PlaySpeedMultiplier, a.CurrentFrame)));
    }

    [Fact]
    public void A_removed_random_animation_asks_for_no_more_clips()
    {
        var animator = Animator([Clip(5f), Clip(5f)]);
        var random = animator.GameObject.AddComponent<BakedMeshRandomAnimation>();
        // A seeded generator keeps the run repeatable.
        random.Random = new Random(7);
        _host.Step();
        Assert.True(animator.Transitioning);
        animator.Animate();
        Assert.False(animator.Transitioning);

        EngineObject.Destroy(random);
        // Fifty steps are 6.25 s of game time in which a leftover schedule could fire.
        _host.Step(50);

        // The animator stays, so a change scheduled before the removal would still show.
        Assert.False(animator.Transitioning);
    }

    private BakedMeshAnimation Clip(float speed, bool pingPong = false, int transitionFrame = 0)
    {
        var clip = new GameObject("Clip").AddComponent<BakedMeshAnimation>();
        clip.Meshes = _meshes;
        clip.PlaySpeed = speed;
        clip.PingPong = pingPong;
        clip.TransitionFrame = transitionFrame;
        return clip;
    }

    private BakedMeshAnimator Animator(BakedMeshAnimation clip, GameObject? parent = null) => Animator([clip], 0, parent);

    /// <summary>
    /// The clips and start index are set before the step, because the animator reads them when it
    /// starts. The frame is then reset to 0, giving tests a known position.
    /// </summary>
    private BakedMeshAnimator Animator(BakedMeshAnimation[] clips, int start = 0, GameObject? parent = null)
    {
        var go = parent is null ? new GameObject("Animated") : new GameObject("Animated", parent.Transform);
        go.AddComponent<MeshRenderer>().Mesh = _meshes[0];
        var animator = go.AddComponent<BakedMeshAnimator>();
        animator.Animations = clips;
        animator.StartAnimation = start;
        _host.Step();
        animator.CurrentFrame = 0f;
        return animator;
    }
}
