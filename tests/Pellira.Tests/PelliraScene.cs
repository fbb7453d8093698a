using System.Globalization;
using System.Numerics;
using Pellira.Installers;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Timelines;

namespace Pellira.Tests;

/// <summary>
/// A headless host stepping 0.1 s frames over a content folder of its own, with the Pellira timeline kinds: clips
/// and timelines are written by the tests, characters are a body bone with an arm and a leg under an animator.
/// </summary>
public abstract class PelliraScene : IDisposable
{
    protected const double Frame = 0.1;

    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorlen-pellira-" + Guid.NewGuid().ToString("N"));

    protected PelliraScene()
    {
        Directory.CreateDirectory(_content);
        Host = GameHost.Create(o =>
        {
            o.ContentRoot = _content;
            o.FrameDelta = Frame;
            o.ConsoleOutput = Console;
        });
        Host.Engine.Scenes.CreateScene("Pellira");
        new PelliraTimelineKinds().Register(Host.Engine.Timelines.Kinds);
    }

    protected GameHost Host { get; }

    /// <summary>What the engine's console wrote.</summary>
    protected StringWriter Console { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_content, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A clip file at content/animation/NAME.json that holds the arm at x = <paramref name="armX"/> and the leg at y = <paramref name="legY"/>.</summary>
    protected AnimationClip Still(string name, float armX, float legY = 0f, float length = 1f, bool loop = true)
        => ClipFile(name, $$"""
            { "length": {{F(length)}}, "loop": {{(loop ? "true" : "false")}}, "curves": [
              { "path": "Body/Arm", "property": "position.x", "keys": [ { "time": 0, "value": {{F(armX)}} } ] },
              { "path": "Body/Leg", "property": "position.y", "keys": [ { "time": 0, "value": {{F(legY)}} } ] } ] }
            """);

    /// <summary>A looping clip file that moves the arm from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    protected AnimationClip Sweep(string name, float from, float to, float length = 1f)
        => ClipFile(name, $$"""
            { "length": {{F(length)}}, "loop": true, "curves": [
              { "path": "Body/Arm", "property": "position.x", "keys": [ { "time": 0, "value": {{F(from)}} }, { "time": {{F(length)}}, "value": {{F(to)}} } ] } ] }
            """);

    protected AnimationClip ClipFile(string name, string json)
    {
        Write($"animation/{name}.json", json);
        return Host.Run(() => Host.Engine.GetAnimationAssets().LoadClip("animation/" + name));
    }

    protected TimelineAsset Timeline(string name, string json)
    {
        Write($"timelines/{name}.json", json);
        return Host.Run(() => Host.Engine.Assets.Load<TimelineAsset>("timelines/" + name).Asset);
    }

    /// <summary>A character: its animator on the root, a body bone one up, an arm and a leg below the body.</summary>
    protected Character Figure(string name) => Host.Run(() =>
    {
        var root = new GameObject(name);
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var arm = new GameObject("Arm", body.Transform);
        var leg = new GameObject("Leg", body.Transform);
        return new Character(root.AddComponent<Animator>(), arm.Transform, leg.Transform);
    });

    /// <summary>
    /// A director of <paramref name="timeline"/> on an object with a Pellira timeline controller and one tweak per
    /// character (named as it), its tracks bound by <paramref name="bind"/>; the object wakes once everything is set.
    /// </summary>
    protected Stage Director(TimelineAsset timeline, Action<PlayableDirector> bind, bool playOnAwake, int overrun, params (Character Character, AnimationClip[] Idles)[] cast)
        => Host.Run(() =>
        {
            var go = new GameObject("Director");
            go.SetActive(false);
            var director = go.AddComponent<PlayableDirector>();
            director.PlayOnAwake = playOnAwake;
            director.PlayableAsset = timeline;
            bind(director);
            var tweaks = new List<PelliraPlayableDirectorTweak>();
            foreach (var (character, idles) in cast)
            {
                var tweak = go.AddComponent<PelliraPlayableDirectorTweak>();
                tweak.SetProperties(character.Animator.Name, character.Animator, idles);
                tweaks.Add(tweak);
            }

            var controller = go.AddComponent<PelliraTimelineController>();
            controller.SetPauseOverrunInUpdates(overrun);
            go.AddComponent<PelliraPlayableDirectorTweakInstaller>();
            go.SetActive(true);
            return new Stage(director, controller, [.. tweaks]);
        });

    protected static string F(double value) => value.ToString(CultureInfo.InvariantCulture);

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}

public sealed record Character(Animator Animator, Transform Arm, Transform Leg);

public sealed record Stage(PlayableDirector Director, PelliraTimelineController Controller, PelliraPlayableDirectorTweak[] Tweaks)
{
    public PelliraPlayableDirectorTweak Tweak => Tweaks[0];
}
