using System.Numerics;
using Pellira;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Pellira;

/// <summary>
/// Ten of the story's test characters (twenty bones each) animated one of two ways, doing the same work each frame:
/// idles cross-fading every 1.5 s with a talk laid over the upper body at half weight, four clips in all. On Pellira
/// graphs the talk comes as a timeline would hand it over, through a mask, on a layer of its own (three layers in all:
/// the states', the common one's two); on plain animators a controller of two layers plays them.
/// </summary>
public sealed class CastScenario : IFrameScenario
{
    public const int Characters = 10;

    private static readonly string[] Clips = ["Idle0", "Idle1", "Idle2", "Talk"];

    private readonly GameHost _host;
    private readonly PelliraAnimator[] _pellira = [];
    private readonly Animator[] _plain = [];
    private readonly PelliraTimelineClipCurrentInfo[] _talk = new PelliraTimelineClipCurrentInfo[1];
    private readonly AvatarMask _upperBody = new(["Hips/Spine/Chest"]);
    private readonly int _talkHash = Animator.StringToHash("Talk");
    private int _frame;

    public CastScenario(bool pellira)
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        var animation = _host.Engine.GetAnimationAssets();
        var clips = Clips.Select(name => animation.LoadClip("animation/Story/Alva/" + name)).ToArray();
        using var prefab = _host.Engine.Assets.Load<Prefab>("prefabs/story/alva");
        var cast = new GameObject[Characters];
        for (var i = 0; i < Characters; i++)
        {
            cast[i] = EngineObject.Instantiate(prefab.Asset);
            cast[i].Transform.Position = new Vector3((i % 5) * 1.2f, 0f, (i / 5) * -1.5f);
        }

        if (pellira)
        {
            _pellira = [.. cast.Select(character =>
            {
                var animator = character.AddComponent<PelliraAnimator>();
                animator.Setup(character.GetComponent<Animator>()!, clips, 0);
                animator.Initialize();
                return animator;
            })];
        }
        else
        {
            var controller = AnimatorController.Build("Cast", new AnimatorControllerDefinition
            {
                Layers =
                [
                    new AnimatorLayerDefinition { Name = "Idles", States = [.. Clips[..3].Select(n => new AnimatorStateDefinition { Name = n, Clip = n })] },
                    new AnimatorLayerDefinition { Name = "Talk", Weight = 0.5f, States = [new AnimatorStateDefinition { Name = "Talk", Clip = "Talk" }] },
                ],
            }, name => clips.Single(c => c.Name == name));
            _plain = [.. cast.Select(character =>
            {
                var animator = character.GetComponent<Animator>()!;
                animator.Controller = controller;
                return animator;
            })];
        }

        _host.Step(2);
    }

    public void Frame()
    {
        _frame++;
        var fadeTo = _frame % 108 == 0 ? (_frame / 108) % 3 : -1;
        var talkTime = _frame / 72.0 % 3.0;
        _talk[0] = new PelliraTimelineClipCurrentInfo(talkTime, 0.5f, _talkHash, true);
        foreach (var animator in _pellira)
        {
            if (fadeTo >= 0)
            {
                animator.StartCrossFadeOnAnimator(fadeTo, 0.5f);
            }

            animator.ForceUpdateStateByTimeline(_talk, 0.5f, _upperBody);
        }

        foreach (var animator in _plain)
        {
            if (fadeTo >= 0)
            {
                animator.CrossFade(Clips[fadeTo], 0.5f, 0);
            }
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();
}

/// <summary>"pellira": the cast on Pellira graphs against the same cast on plain animators, in one run, with their cost ratio.</summary>
public static class PelliraBench
{
    public const string Command = "pellira";

    public static void Run(TextWriter output)
    {
        var graphs = Measure(() => new CastScenario(pellira: true));
        var plain = Measure(() => new CastScenario(pellira: false));
        output.WriteLine($"{CastScenario.Characters} characters of 20 bones on Pellira graphs (3 layers, 4 clips): {graphs.Ms:F4} ms/frame, {graphs.Bytes:F1} bytes/frame");
        output.WriteLine($"{CastScenario.Characters} characters of 20 bones on plain animators (2 layers, 4 clips): {plain.Ms:F4} ms/frame, {plain.Bytes:F1} bytes/frame");
        output.WriteLine($"cost ratio (Pellira graphs / plain animators): {graphs.Ms / plain.Ms:F2}");
    }

    private static (double Ms, double Bytes) Measure(Func<IFrameScenario> create)
    {
        using var scenario = create();
        FrameCost.WarmUp(scenario);
        return FrameCost.Measure(scenario, 3_000);
    }
}
