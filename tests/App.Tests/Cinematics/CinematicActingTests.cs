/*
 * Loads the cinematics' levels and checks their gesture tracks in two ways. One test walks each
 * cinematic, checks bindings and clips through Problems, then visits the middle of each clip and
 * reads the captured console for animator warnings. The other compares a single bone's rotation
 * before, during and after a gesture. Stage instantiates a level and hands back its director and
 * root, and work on engine objects goes through the host's Run.
 */
using System.Numerics;
using App.Scenes.Cinema;
using App.Systems.Boot;
using Pellira;
using Pellira.Timeline;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Timelines;

namespace App.Tests.Cinematics;

/// <summary>
/// The cast's acting in the nine cinematics: every gesture track binds a Pellira animator over a member of the stage's
/// cast, every clip it plays is one of that animator's own and drives bones and face shapes the member has, and a
/// gesture played moves the member away from the idle and back.
/// </summary>
public sealed class CinematicActingTests : IDisposable
{
    /// <summary>
    /// Receives the host's console output, which the first test searches for warnings and empties
    /// after each clip.
    /// </summary>
    private readonly StringWriter _console = new();
    private readonly GameHost _host;

    public CinematicActingTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Installers.Add(new StartupServicesInstaller());
            o.FrameDelta = 1.0 / 30.0;
            o.ConsoleOutput = _console;
        });
        _host.Engine.Scenes.CreateScene("Cinematic");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_gesture_of_the_nine_cinematics_binds_a_cast_member_and_a_clip_they_have()
    {
        // Problems are collected and asserted once at the end, so a single run reports the faults
        // of all the cinematics.
        var broken = new List<string>();
        foreach (var name in CinematicScenes.All)
        {
            var (director, stage) = Stage(name);
            var acting = _host.Run(() => Tracks(director).ToArray());
            // A minimum of two tracks and four gestures is required, because a timeline with no
            // gesture tracks would otherwise pass the loops below without checking anything.
            if (acting.Length < 2 || acting.Sum(static t => t.Clips.Count) < 4)
            {
                broken.Add($"{name}: {acting.Sum(static t => t.Clips.Count)} gestures on {acting.Length} tracks; a cinematic's cast act more than that");
            }

            foreach (var track in acting)
            {
                // Problems is a lazy iterator; AddRange enumerates it here, so its body runs
                // inside Run as engine access needs.
                _host.Run(() => broken.AddRange(Problems(name, director, stage, track)));
            }

            // Each gesture played once: a bone or a face shape its member lacks is warned of as a curve that does nothing.
            _host.Run(director.Play);
            foreach (var clip in acting.SelectMany(static t => t.Clips))
            {
                // The middle of the clip is surely inside it: a clip starting at 4 and lasting 2
                // is visited at 5.
                _host.Run(() => director.Time = clip.Start + (clip.Duration / 2));
                _host.Step(2);
                var said = _console.ToString();
                // Emptied after each read, so that a warning is not blamed on later clips too.
                _console.GetStringBuilder().Clear();
                broken.AddRange(said.Split('\n').Where(static l => l.Contains("Animator on", StringComparison.Ordinal) && l.Contains(" nothing", StringComparison.Ordinal)).Select(l => $"{name}, '{clip.DisplayName}': {l.Trim()}"));
            }

            _host.Run(() => EngineObject.Destroy(stage));
            // A step after Destroy lets the old stage go before the next one is loaded.
            _host.Step();
        }

        Assert.True(broken.Count == 0, string.Join('\n', broken));
    }

    [Theory]
    [InlineData("Ep3", "Uketsuke", "LookUp", "Head")]
    [InlineData("Ep25_2", "Noriva", "LookUp", "Figure/mch_Noriva_Normal/Hips/Spine/Neck/Head")]
    [InlineData("Ep21_4", "Noriva", "RaiseHand", "Figure/mch_Noriva_Normal/Hips/Spine/RightArm")]
    public void A_gesture_played_moves_its_bone_off_the_idle_and_the_idle_takes_it_back(string cinematic, string who, string gesture, string path)
    {
        var (director, stage) = Stage(cinematic);
        // Single fails the test if the member has no acting track or more than one, and the next
        // line does the same for the gesture.
        var track = _host.Run(() => Tracks(director).Single(t => t.Name == "Acting" + who));
        var clip = track.Clips.Single(c => ((PelliraAnimationPlayableAsset)c.Asset!).Clip!.Name == gesture);
        var animator = _host.Run(() => ((PelliraAnimator)director.GetGenericBinding(track)!).OriginalAnimator!);
        var bone = _host.Run(() => animator.Transform.Find(path)!);

        _host.Run(() =>
        {
            director.Play();
            // The reference pose is taken about a second in, half a second by the jump and half by
            // stepping, and so must fall before the chosen gesture.
            director.Time = 0.5;
        });
        _host.StepSeconds(0.5);
        var before = _host.Run(() => bone.LocalRotation);

        _host.Run(() => director.Time = clip.Start + (clip.Duration / 2));
        _host.StepSeconds(0.1);
        var during = _host.Run(() => bone.LocalRotation);
        // More than 8° counts as moved and under 4° as returned; the gap leaves room for the
        // idle's own motion between samples.
        Assert.True(Degrees(before, during) > 8f, $"{who}'s {path} turned {Degrees(before, during)}° into the {gesture}");

        // Every gesture is over before the end: the idle has them all back.
        Assert.True(track.Clips[^1].End < director.PlayableAsset!.Duration - 0.3);
        _host.Run(() => director.Time = director.PlayableAsset!.Duration - 0.3);
        // Steps 0.5 s with 0.3 s left, so the rotation is read after the timeline's end has been
        // reached.
        _host.StepSeconds(0.5);
        var after = _host.Run(() => bone.LocalRotation);
        Assert.True(Degrees(before, after) < 4f, $"{who}'s {path} stays {Degrees(before, after)}° off the idle after the {gesture}");
    }

    /// <summary>
    /// The Stage returned is the level's instantiated root, not its child named Stage, which holds
    /// the director. Problems resolves its paths from that root, and destroying it removes the
    /// whole level.
    /// </summary>
    private (PlayableDirector Director, GameObject Stage) Stage(string name) => _host.Run(() =>
    {
        using var level = _host.Engine.Assets.Load<Level>(CinematicScenes.LevelAddressOf(name));
        var root = EngineObject.Instantiate(level.Asset.Root);
        var stage = root.Transform.Find("Stage")!.GameObject;
        return (stage.GetComponent<PlayableDirector>()!, root);
    });

    private static IEnumerable<PelliraAnimationTrack> Tracks(PlayableDirector director)
        => director.PlayableAsset!.OutputTracks.OfType<PelliraAnimationTrack>();

    // What is wrong with one gesture track of a cinematic, each problem naming the cinematic, the track and the target.
    private static IEnumerable<string> Problems(string name, PlayableDirector director, GameObject root, PelliraAnimationTrack track)
    {
        var where = $"{name}, track {track.Name}";
        if (director.GetGenericBinding(track) is not PelliraAnimator pellira)
        {
            yield return $"{where}: binds no Pellira animator";
            yield break;
        }

        var member = pellira.OriginalAnimator;
        // The member's name is what follows the Acting prefix: ActingUketsuke gives Uketsuke,
        // sought under Stage/Set/Cast, whereas Noriva stands directly under Stage.
        var who = track.Name["Acting".Length..];
        var expected = who == "Noriva" ? "Stage/Noriva" : $"Stage/Set/Cast/{who}";
        if (member is null || !ReferenceEquals(root.Transform.Find(expected), member.Transform))
        {
            yield return $"{where}: poses {member?.Name ?? "no animator"}, not the stage's {expected}";
            yield break;
        }

        // Clips are matched by exact name, not by reference, against those the animator holds in
        // reserve.
        var own = pellira.ReserveClips.Select(static c => c?.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var clip in track.Clips)
        {
            var gesture = ((PelliraAnimationPlayableAsset)clip.Asset!).Clip;
            if (gesture is null || !own.Contains(gesture.Name))
            {
                yield return $"{where}: '{clip.DisplayName}' plays {gesture?.Name ?? "no clip"}, which {member.Name}'s Pellira animator does not hold";
                continue;
            }

            if (clip.End > director.PlayableAsset!.Duration)
            {
                yield return $"{where}: '{clip.DisplayName}' runs past the cinematic's end";
            }
        }
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle, hence the doubling:
    /// 0.7071 gives 45° and so 90°. Abs is needed because a quaternion and its negative are the
    /// same rotation, and Clamp stops rounding just above 1 from making Acos return NaN.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b)
        => MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 2f * 180f / MathF.PI;
}
