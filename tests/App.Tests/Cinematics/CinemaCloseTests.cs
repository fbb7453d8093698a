/*
 * Measures when the player's close begins and ends by stepping a host while a director plays a
 * timeline of known length. Cinematic builds the director, blinder and player, and returns the
 * shatter material, whose colour and alpha reveal the blinder's state. Each test starts the
 * director and the close together, then steps until the close's task completes. Time bounds allow
 * 0.15 s, one frame and a half, because changes are only seen on whole frames.
 */
using App.Scenes.Cinema;
using App.Tests.Timelines;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Timelines;
using Tolvane.Kirunes.MaterialEffectors;

namespace App.Tests.Cinematics;

/// <summary>When a cinematic's blinder closes against its timeline's end, with and without the in/out blinder; frames are 0.1 s.</summary>
public sealed class CinemaCloseTests : IDisposable
{
    private readonly TimelineRig _rig = new();

    public CinemaCloseTests() => CinemaShaders.Register();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The close is due at the length less closeSecond, but not before zero: 6 less 2 gives 4,
    /// while 1.5 less 2 would be negative and gives 0.
    /// </summary>
    [Theory]
    [InlineData(6.0, 2f, 4.0)]
    [InlineData(3.0, 1f, 2.0)]
    [InlineData(1.5, 2f, 0.0)]
    [InlineData(2.0, 2f, 0.0)]
    public void With_the_in_out_blinder_the_close_begins_close_second_before_the_end_and_a_short_timeline_closes_at_once(double length, float closeSecond, double closesAt)
    {
        var (player, director, shatter) = Cinematic(length);
        player.CloseSecond = closeSecond;
        Task? close = null;
        double? began = null;
        _rig.Host.Run(() =>
        {
            director.Play();
            // The close is turned into a Task so that its completion can be polled between frames
            // and its outcome read afterwards.
            close = player.LittleEarlyCloseBy(director, player.DestroyCancellationToken).AsTask();
        });

        _rig.Host.StepUntil(() =>
        {
            // The shatter starts black, so the first red marks the start of the close. The ??=
            // keeps that first time and ignores later frames.
            began ??= shatter.GetColor(CinemaShaders.BackColorProperty) == Color.Red ? director.Time : null;
            return close!.IsCompleted;
        }, 1000);

        Assert.True(close!.IsCompletedSuccessfully);
        Assert.InRange(began!.Value, closesAt - 0.15, closesAt + 0.15);
        Assert.Equal(0f, shatter.GetFloat(CinemaShaders.AlphaProperty), 3);
        // Min keeps the lower bound within the timeline when the close can need longer than is
        // left, as with a 1.5 s timeline and a 2 s close.
        Assert.InRange(director.Time, Math.Min(length, closesAt + closeSecond - CinemaPlayer.CloseFadeMarginSecond) - 0.15, length);
    }

    [Fact]
    public void Without_the_in_out_blinder_the_cut_comes_three_tenths_before_the_end_and_the_scene_stays_shown()
    {
        var (player, director, shatter) = Cinematic(4.0);
        player.UseInOutBlinder = false;
        Task? close = null;
        _rig.Host.Run(() =>
        {
            director.Play();
            close = player.WaitClose(director, player.DestroyCancellationToken).AsTask();
        });

        _rig.Host.StepUntil(() => close!.IsCompleted, 1000);

        // The cut must not come early, so the lower side allows only rounding error, while the
        // upper side allows for the frame that passes the mark.
        Assert.InRange(director.Time, 4.0 - CinemaPlayer.CutBeforeEndSecond - 1e-6, 4.0 - CinemaPlayer.CutBeforeEndSecond + 0.15);
        // Alpha is still at its starting 1, so the shatter has not covered the picture.
        Assert.Equal(1f, shatter.GetFloat(CinemaShaders.AlphaProperty), 3);
    }

    // A director of a timeline of the given length, and the player's blinder on a box and a shatter of the cinema shaders.
    private (CinemaPlayer Player, PlayableDirector Director, Material Shatter) Cinematic(double length)
    {
        // The length makes each timeline's name distinct, and the invariant culture ensures a dot
        // to replace: 1.5 gives cinema1_5 and 6.0 gives cinema6.
        var timeline = _rig.Timeline("cinema" + length.ToString(System.Globalization.CultureInfo.InvariantCulture).Replace('.', '_'),
            """{ "name": "Marks", "kind": "Marker" }""", duration: length);
        var director = _rig.Director(timeline);
        return _rig.Host.Run(() =>
        {
            var rig = new GameObject("CinemaRig");
            var box = Changer(rig, "Frame", CinemaShaders.BoxShader);
            var shatter = Changer(rig, "Shatter", CinemaShaders.ShatterShader);
            var blinder = rig.AddComponent<CinemaCameraBlinderController>();
            blinder.BoxPropertyChanger = box;
            blinder.ShatterPropertyChanger = shatter;
            blinder.SetColor(Color.Red, Color.Red);
            // Written after SetColor so that the shatter starts black and uncovered whatever that
            // call did; the tests rely on this to see the change to red and the fall of alpha.
            shatter.ForceOverWriteMaterialPropertyBy([MaterialPropertyKeyValuePair.ColorKeyValuePair(CinemaCameraBlinderController.BackColor, Color.Black),
                MaterialPropertyKeyValuePair.FloatKeyValuePair(CinemaCameraBlinderController.Alpha, 1f)]);
            var player = rig.AddComponent<CinemaPlayer>();
            player.OwnTimelineDirector = director;
            player.CameraBlinderController = blinder;
            return (player, director, shatter.GetMaterial()![0]);
        });
    }

    /// <summary>
    /// Mesh and material are in place before the changer is added, so it joins a renderer that is
    /// already complete.
    /// </summary>
    private static KiruneMaterialPropertyChanger Changer(GameObject parent, string name, string shader)
    {
        var go = new GameObject(name, parent.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Quad;
        renderer.SharedMaterial = new Material(shader);
        return go.AddComponent<KiruneMaterialPropertyChanger>();
    }
}
