/*
 * Checks that animation, IK and character controller components written as prefab JSON arrive on
 * an instantiated object with the values and references the file gives. Each test writes its files
 * through a PrefabFixture, loads the prefab from the fixture's Assets, and inspects either the
 * copy or the load error. xUnit builds a new instance of the class for each test case, so the two
 * animation files are written afresh every time and Dispose ends that case's fixture.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Assets;

/// <summary>Animators, arm IK and the character controller written in prefab files, as the avatar and enemies carry them.</summary>
public sealed class AnimationPrefabTests : IDisposable
{
    private readonly PrefabFixture _fixture = new();

    public AnimationPrefabTests()
    {
        // The controller below names this clip by address, without folder root or extension, so
        // both files must exist before a prefab that names animation/arm is loaded.
        _fixture.Write("animation/wave.json", """{ "length": 1, "curves": [ { "path": "", "property": "position.y", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } ] }""");
        _fixture.Write("animation/arm.json", """{ "layers": [ { "name": "Base", "defaultState": "Wave", "states": [ { "name": "Wave", "clip": "animation/wave" } ] } ] }""");
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void An_arm_takes_its_animator_its_ik_bones_and_its_body()
    {
        // The trailing commas are part of the test input: the prefab reader has to accept them.
        _fixture.Write("prefabs/arm.json", """
            {
              "components": [
                { "type": "Animator", "controller": "animation/arm", "speed": 0.5, "cullingMode": "CullCompletely" },
                { "type": "TwoBoneIK", "upperArm": "Upper", "forearm": "Upper/Fore", "hand": "Upper/Fore/Hand", "target": "Target", "weight": 0.75 },
                { "type": "LookAtIK", "head": "Upper", "eyes": [ "Upper/Fore" ] },
                { "type": "CharacterController", "height": 1.6, "radius": 0.25, "center": [ 0, 0.8, 0 ], "stepOffset": 0.3, "slopeLimit": 40 },
              ],
              "children": [
                { "name": "Upper", "children": [ { "name": "Fore", "children": [ { "name": "Hand" } ] } ] },
                { "name": "Target" },
              ],
            }
            """);
        _fixture.LoadScene();
        using var handle = _fixture.Assets.Load<Prefab>("prefabs/arm");

        var arm = EngineObject.Instantiate(handle.Asset);

        var animator = arm.GetComponent<Animator>()!;
        // HasState on layer 0 shows that the controller file was really read, since the name Wave
        // appears only there and not in the prefab.
        Assert.Equal((0.5f, AnimatorCullingMode.CullCompletely, true), (animator.Speed, animator.CullingMode, animator.HasState(0, Animator.StringToHash("Wave"))));
        var ik = arm.GetComponent<TwoBoneIK>()!;
        // Bone paths start at the prefab's root, and Assert.Same demands the very transforms of
        // this copy.
        Assert.Same(arm.Transform.Find("Upper/Fore/Hand"), ik.Hand);
        Assert.Same(arm.Transform.Find("Target"), ik.Target);
        Assert.Equal(0.75f, ik.Weight);
        Assert.Same(arm.Transform.Find("Upper/Fore"), arm.GetComponent<LookAtIK>()!.Eyes.Single());
        var body = arm.GetComponent<CharacterController>()!;
        Assert.Equal((1.6f, 0.25f, new Vector3(0, 0.8f, 0), 0.3f, 40f), (body.Height, body.Radius, body.Center, body.StepOffset, body.SlopeLimit));
    }

    [Theory]
    [InlineData("animation/none", "cannot be loaded")]
    [InlineData("animation/wave", "cannot be loaded")]
    public void A_controller_that_cannot_load_is_named_at_load(string address, string reason)
    {
        // With two dollar signs only the doubled braces are filled in, so the single braces stay
        // JSON.
        _fixture.Write("prefabs/bad.json", $$"""{ "components": [ { "type": "Animator", "controller": "{{address}}" } ] }""");

        // The error must come from Load itself, before anything is instantiated.
        var error = Assert.Throws<PrefabFormatException>(() => _fixture.Assets.Load<Prefab>("prefabs/bad"));

        Assert.Equal(("Animator", "controller"), (error.Component, error.Field));
        Assert.Contains($"'{address}' {reason}", error.Message, StringComparison.Ordinal);
    }
}
