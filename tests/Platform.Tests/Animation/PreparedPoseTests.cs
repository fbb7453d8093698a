using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Animation;

/// <summary>
/// An animator whose pose was bound ahead (a pooled copy made before it is used) plays as one bound at its first frame:
/// what the game changed between the two is read as a fresh animator reads it, and an object replaced meanwhile is the
/// one it drives.
/// </summary>
public sealed class PreparedPoseTests : AnimationScene
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pose_bound_ahead_plays_frame_by_frame_as_one_bound_at_its_first_frame(bool armReplaced)
    {
        var fresh = Rig("Fresh");
        var prepared = Rig("Prepared");
        prepared.PrepareBindings();

        // Between the copy and its first frame the game moves the arm, or puts a new arm in its place.
        foreach (var animator in new[] { fresh, prepared })
        {
            if (armReplaced)
            {
                EngineObject.DestroyImmediate(animator.Transform.Find("Arm")!.GameObject);
                new GameObject("Arm", animator.Transform).Transform.LocalPosition = new Vector3(3f, 1f, 0f);
            }
            else
            {
                animator.Transform.Find("Arm")!.LocalPosition = new Vector3(3f, 1f, 0f);
            }
        }

        // The swing drives the arm, then fades to rest, which hands the arm back its starting place.
        for (var frame = 0; frame < 16; frame++)
        {
            Host.Step(1);
            Assert.Equal(Arm(fresh), Arm(prepared));
            Assert.Equal(Playing(fresh), Playing(prepared));
        }

        Assert.Equal(new Vector3(3f, 1f, 0f), Arm(prepared));
    }

    [Fact]
    public void A_material_pose_bound_ahead_leaves_the_renderer_unchanged_until_it_plays_then_drives_it_as_a_fresh_one()
    {
        var (_, freshBody) = Glow("Fresh");
        var (prepared, preparedBody) = Glow("Prepared");
        prepared.PrepareBindings();

        // Room made for its values is no override: the copy still draws its material's own.
        Assert.False(preparedBody.HasPropertyBlock);
        Assert.Null(preparedBody.PropertyBlock);

        var block = new MaterialPropertyBlock();
        for (var frame = 0; frame < 6; frame++)
        {
            Host.Step(1);
            freshBody.GetPropertyBlock(block);
            var expected = (block.GetColor("_Color"), block.GetFloat("_Glow"));
            preparedBody.GetPropertyBlock(block);
            Assert.Equal(expected, (block.GetColor("_Color"), block.GetFloat("_Glow")));
            Assert.True(preparedBody.HasPropertyBlock);
        }
    }

    // An enemy kept out of view until deep in a fight: its first frames in view run its IK handler and send its first
    // event, and make no list for either.
    [Fact]
    public void An_animator_bound_ahead_and_first_seen_late_makes_nothing_for_its_handlers_or_its_first_event()
    {
        var eye = new GameObject("eye");
        eye.Transform.LookAt(new Vector3(0f, 0f, -10f));
        eye.AddComponent<Camera>();
        var seen = Walker("Seen", new Vector3(0f, 0f, -6f));
        var first = Walker("First", new Vector3(0f, 0f, 6f));
        var late = Walker("Late", new Vector3(0f, 0f, 6f));
        Host.Step(12);
        Assert.True(late.Animator.IsCulled);
        Assert.True(seen.Listener.Events > 0 && seen.Listener.IKs > 0);

        // Another comes into view and goes first, so that what the frame itself makes once on this thread is made.
        first.Animator.Transform.Position = new Vector3(2f, 0f, -6f);
        Host.Step(8);
        Assert.Equal(1, first.Listener.Events);
        first.Animator.Transform.Position = new Vector3(0f, 0f, 6f);
        Host.Step(2);

        late.Animator.Transform.Position = new Vector3(2f, 0f, -6f);
        var bytes = AllocatedBy(() => Host.Step(8));

        Assert.False(late.Animator.IsCulled);
        Assert.Equal(8, late.Listener.IKs);
        Assert.Equal(1, late.Listener.Events);
        Assert.Equal(0, bytes);
    }

    // A walk of one second with a step at 0.3 s, culled out of view, and a listener for its IK pass and its events.
    private static (Animator Animator, Listener Listener) Walker(string name, Vector3 at)
    {
        var clip = AnimationClip.Build("Walk", new AnimationClipDefinition
        {
            Length = 1f,
            Loop = true,
            Curves = [Curve("Legs", "rotation.x", (0f, 0f), (1f, 30f))],
            Events = [new AnimationEventDefinition { Time = 0.3f, Function = "Step" }],
        });
        var animator = Animate(Controller([], [State("Walk", "Walk")], clip), name);
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        animator.Transform.Position = at;
        new GameObject("Legs", animator.Transform).AddComponent<MeshRenderer>().Mesh = Mesh.Box;
        var listener = animator.GameObject.AddComponent<Listener>();
        animator.PrepareBindings();
        return (animator, listener);
    }

    private static long AllocatedBy(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class Listener : Behaviour, IAnimatorIKHandler, IAnimationEventReceiver
    {
        public int IKs { get; private set; }

        public int Events { get; private set; }

        public void OnAnimatorIK(Animator animator, int layerIndex) => IKs++;

        public bool OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
        {
            Events++;
            return true;
        }
    }

    private static (Animator Animator, MeshRenderer Body) Glow(string name)
    {
        var clip = Clip("Flush", 1f, false,
            Curve("Body", "material._Color.g", (0f, 0f), (1f, 1f)),
            Curve("Body", "material._Glow", (0f, 0f), (1f, 2f)));
        var animator = Animate(Controller([], [State("Flush", "Flush")], clip), name);
        var renderer = new GameObject("Body", animator.Transform).AddComponent<MeshRenderer>();
        var material = new Material { Color = new Color(0.9f, 0.8f, 0.7f) };
        material.SetFloat("_Glow", 0.25f);
        renderer.SharedMaterial = material;
        return (animator, renderer);
    }

    private static Vector3 Arm(Animator animator) => animator.Transform.Find("Arm")!.LocalPosition;

    private static Animator Rig(string name)
    {
        var clip = Clip("Swing", 1f, false, Curve("Arm", "position.x", (0f, 0f), (1f, 2f)));
        var animator = Animate(Controller([], [State("Swing", "Swing", To("Rest", duration: 0.25f, exitTime: 0.5f)), State("Rest")], clip), name);
        new GameObject("Arm", animator.Transform);
        return animator;
    }
}
