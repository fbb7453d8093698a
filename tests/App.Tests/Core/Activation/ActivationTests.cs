/*
 * Exercises the helpers that force objects and components to initialise, the helpers that place
 * one transform on another, and the removal of authoring-only objects. Each test builds its
 * objects in a private host, starts a wait where there is one, and steps frames by hand to see
 * what changes at once and what changes a frame later. StartProbe records whether and where its
 * object woke, which is how the tests see the lifecycle calls.
 */
using System.Numerics;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Core.Activation;

public sealed class ActivationTests : IDisposable
{
    private readonly GameHost _host;

    public ActivationTests()
    {
        // The scene holds two roots, one carrying the destroyer with a child below it and one
        // plain, so the expected list shows which root survives.
        _host = GameHost.Create(o => o.Scenes.Register("Authoring", ctx =>
        {
            var holder = new GameObject("editor only");
            holder.AddComponent<EditorOnlyDestroyer>();
            _ = new GameObject("gizmo", holder.Transform);
            _ = new GameObject("kept");
        }));
        _host.Engine.Scenes.CreateScene("Activation");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_inactive_object_is_switched_on_for_one_frame_so_it_wakes_and_starts()
    {
        var go = new GameObject("pooled effect");
        // Switched off before the probe is added, so that waking is left to the forced activation.
        go.SetActive(false);
        var probe = go.AddComponent<StartProbe>();

        // A ValueTask should be consumed only once; as a Task it can be kept and inspected after
        // the step. The object is already on when the call returns, before a frame has run.
        var wait = go.WaitForceInitialize().AsTask();
        Assert.True(go.ActiveSelf);
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(go.ActiveSelf);
        Assert.True(probe.Awoken);
        Assert.True(probe.Started);
    }

    [Fact]
    public void An_active_object_is_left_alone_and_completes_at_once()
    {
        var go = new GameObject("live");

        // No frame is stepped, so the wait has to be complete on return.
        Assert.True(go.WaitForceInitialize().IsCompletedSuccessfully);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void An_object_active_itself_under_an_inactive_parent_keeps_its_own_flag()
    {
        // The child's own flag is on although its parent keeps it inactive in the hierarchy.
        // Switching the child off after the wait would go unnoticed until the parent is shown,
        // hence the last two assertions.
        var parent = new GameObject("hidden parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);

        var wait = child.WaitForceInitialize().AsTask();
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_destroyed_object_ends_the_wait_untouched()
    {
        var go = new GameObject("doomed");
        go.SetActive(false);
        var wait = go.WaitForceInitialize().AsTask();
        // Destroyed while the wait is pending: the wait must still end successfully rather than
        // fail on an object that is gone.
        EngineObject.Destroy(go);
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_disabled_component_is_enabled_for_one_frame()
    {
        var probe = new GameObject("holder").AddComponent<StartProbe>();
        // Disabled before a frame has run, so Start can only come from the forced frame.
        probe.Enabled = false;

        var wait = probe.WaitForceInitialize().AsTask();
        Assert.True(probe.Enabled);
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(probe.Enabled);
        Assert.True(probe.Started);
        // Once enabled, the component needs no forcing and the wait is complete without a step.
        probe.Enabled = true;
        Assert.True(probe.WaitForceInitialize().IsCompletedSuccessfully);
    }

    [Fact]
    public void The_initializer_keeps_its_targets_on_until_the_frame_after_it_started_and_skips_empty_entries()
    {
        var target = new GameObject("title prop");
        target.SetActive(false);
        var probe = target.AddComponent<StartProbe>();
        var go = new GameObject("initializer");
        // Kept inactive until its targets are assigned, so it does not wake with an empty list.
        go.SetActive(false);
        var initializer = go.AddComponent<GameObjectInitializer>();
        // The null comes first, to show that an empty entry does not stop the ones after it.
        initializer.TargetGameObjects = [null, target];
        go.SetActive(true);

        var wait = initializer.WaitInitializeGameObjects(CancellationToken.None).AsTask();
        Assert.True(target.ActiveSelf);
        _host.Step();
        // The target is still on after the first frame; the two further frames cover the
        // initializer's start and the frame after it.
        Assert.True(target.ActiveSelf);
        _host.Step(2);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(target.ActiveSelf);
        Assert.True(probe.Started);
    }

    [Fact]
    public void A_cancelled_initializer_leaves_its_targets_active()
    {
        var target = new GameObject("title prop");
        target.SetActive(false);
        var initializer = new GameObject("initializer").AddComponent<GameObjectInitializer>();
        initializer.TargetGameObjects = [target];
        // Lets the initializer start before the wait begins, so the cancellation meets a started
        // one.
        _host.Step();
        using var cts = new CancellationTokenSource();

        var wait = initializer.WaitInitializeGameObjects(cts.Token).AsTask();
        cts.Cancel();
        _host.Step(2);

        // Cancellation ends the wait as a success, and the step that would switch the targets off
        // is skipped.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void A_child_moved_to_the_same_place_sits_exactly_at_its_parent()
    {
        var hand = new GameObject("hand").Transform;
        hand.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f));
        var item = new GameObject("potion").Transform;
        item.SetPositionAndRotation(new Vector3(-5f, 0f, 9f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f));

        hand.SetChildWithMoveSamePlace(item);

        Assert.Same(hand, item.Parent);
        Assert.True(Vector3.Distance(hand.Position, item.Position) < 1e-5f);
        // The dot product of unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree.
        Assert.True(Quaternion.Dot(hand.Rotation, item.Rotation) > 0.99999f);
    }

    [Fact]
    public void A_template_is_copied_at_the_transform_s_place_under_it_and_wakes_there()
    {
        var pocket = new GameObject("pocket").Transform;
        pocket.SetPositionAndRotation(new Vector3(0f, 1f, -2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var template = GameObject.CreatePrototype("item template").AddComponent<StartProbe>();
        // Far from the pocket, so a copy that kept the template's position would be caught.
        template.Transform.Position = new Vector3(9f, 9f, 9f);

        var copy = pocket.InstantiateChildInSamePlace(template);

        Assert.NotSame(template, copy);
        Assert.Same(pocket, copy.Transform.Parent);
        Assert.True(Vector3.Distance(pocket.Position, copy.Transform.Position) < 1e-5f);
        Assert.True(copy.Transform.LocalPosition.Length() < 1e-5f);
        Assert.True(copy.Awoken);
        // The position recorded in Awake tells a copy placed before it woke from one moved
        // afterwards.
        Assert.True(Vector3.Distance(pocket.Position, copy.AwakePosition) < 1e-5f, $"woke at {copy.AwakePosition}");
    }

    [Fact]
    public void Authoring_only_objects_are_removed_when_the_scene_is_injected()
    {
        var scene = _host.LoadScene("Authoring");
        _host.Step();

        var names = scene.GetRootGameObjects().Select(r => r.Name).ToList();
        Assert.Equal(["kept"], names);
    }

    private sealed class StartProbe : Behaviour
    {
        public bool Awoken { get; private set; }

        public bool Started { get; private set; }

        public Vector3 AwakePosition { get; private set; }

        protected override void Awake()
        {
            Awoken = true;
            AwakePosition = Transform.Position;
        }

        protected override void Start() => Started = true;
    }
}
