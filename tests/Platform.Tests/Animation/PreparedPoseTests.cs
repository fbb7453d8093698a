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
