using System.Numerics;
using Platform.Animation;
using Platform.Engine;

namespace Platform.Tests.Animation;

/// <summary>
/// An animator at the end of a clip that does not loop holds its pose and writes nothing; whatever could make a full
/// frame differ (its objects set by someone else, a parameter, a state played, a rebind, its clock going backwards, an
/// exit time still ahead) has it play full frames again, frame for frame as one that never held.
/// </summary>
public sealed class HeldPoseTests : AnimationScene
{
    [Theory]
    [InlineData("lid moved", "Open", 1f, true)]
    [InlineData("light switched off", "Open", 1f, true)]
    [InlineData("trigger set", "Shut", 0.25f, false)]
    [InlineData("state played", "Shut", 0.25f, false)]
    [InlineData("rebound", "Open", 0.25f, true)]
    public void A_held_pose_plays_again_when_something_could_change_it(string disturbance, string state, float lid, bool light)
    {
        var box = Box();
        Host.Step(8);
        Assert.True(box.IsHolding);
        Assert.Equal(1f, Lid(box).LocalScale.Y);

        switch (disturbance)
        {
            case "lid moved":
                Lid(box).LocalScale = new Vector3(2f, 5f, 2f);
                break;
            case "light switched off":
                Light(box).SetActive(false);
                break;
            case "trigger set":
                box.SetTrigger("Close");
                break;
            case "state played":
                box.Play("Shut");
                break;
            default:
                box.Rebind();
                break;
        }

        Host.Step(1);
        Assert.Equal(state, Playing(box));
        Assert.Equal(new Vector3(1f, lid, 1f), Lid(box).LocalScale);
        Assert.Equal(light, Light(box).ActiveSelf);
    }

    [Fact]
    public void A_held_clock_keeps_time_and_going_backwards_plays_the_clip_back()
    {
        var box = Box();
        Host.Step(40);
        Assert.True(box.IsHolding);
        Assert.Equal(10f, box.GetCurrentStateInfo(0).NormalizedTime);

        // 5 s into the half-second clip; back at 0.25 s the lid is half open.
        box.Speed = -1f;
        Host.Step(38);
        Assert.False(box.IsHolding);
        Assert.Equal(0.5f, box.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0.5f, Lid(box).LocalScale.Y);
    }

    [Fact]
    public void An_exit_time_still_ahead_is_taken_when_reached()
    {
        var clip = OpeningClip();
        var box = Animate(Controller([], [State("Open", "Open", To("Shut", exitTime: 4f)), State("Shut", "Shut")], clip, ShutClip()), "box");
        Parts(box);
        Host.Step(15);
        Assert.Equal("Open", Playing(box));
        Host.Step(1);
        Assert.Equal("Shut", Playing(box));
    }

    [Fact]
    public void A_copy_of_a_held_animator_holds_its_own_objects()
    {
        var box = Box();
        Host.Step(8);
        var copy = EngineObject.Instantiate(box.GameObject).GetComponent<Animator>()!;
        Host.Step(2);
        Assert.True(copy.IsHolding);

        Lid(box).LocalScale = Vector3.Zero;
        Lid(copy).LocalScale = new Vector3(0f, 3f, 0f);
        Host.Step(1);
        Assert.Equal(Vector3.One, Lid(box).LocalScale);
        Assert.Equal(Vector3.One, Lid(copy).LocalScale);
    }

    private static Transform Lid(Animator box) => box.Transform.Find("Lid")!;

    private static GameObject Light(Animator box) => box.Transform.Find("Light")!.GameObject;

    // Opens the lid over half a second with its light on; "Close" (or playing "Shut") brings it down to a quarter, light off.
    private static AnimationClip OpeningClip()
        => Clip("Open", 0.5f, false, Curve("Lid", "scale.y", (0f, 0f), (0.5f, 1f)), Curve("Light", "active", (0f, 1f)));

    private static AnimationClip ShutClip()
        => Clip("Shut", 0.25f, false, Curve("Lid", "scale.y", (0f, 0.25f)), Curve("Light", "active", (0f, 0f)));

    private static Animator Box()
    {
        var controller = Controller(
            [Parameter("Close", "trigger")],
            [new AnimatorLayerDefinition
            {
                Name = "Base",
                States = [State("Open", "Open"), State("Shut", "Shut")],
                AnyStateTransitions = [To("Shut", conditions: When("Close", "if"))],
            }],
            OpeningClip(),
            ShutClip());
        var box = Animate(controller, "box");
        Parts(box);
        return box;
    }

    private static void Parts(Animator box)
    {
        new GameObject("Lid", box.Transform);
        new GameObject("Light", box.Transform).SetActive(false);
    }
}
