/*
 * Drives FreeTalkCharacterFader through a full swap, from idle model to talker and back, with one
 * model on each side. The objects are built inside the host and given a frame, then each toggle is
 * started as a task and frames are stepped until it completes. Alpha values, active states and the
 * talker's direction are read after each half, and the second half depends on the state the first
 * one leaves.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Talks.Characters;
using Platform.Engine;
using Platform.Hosting;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;

namespace App.Tests.Talks;

/// <summary>The swap between a place's idle and talking models, and the talkers turned to the player's head.</summary>
public sealed class FreeTalkFaderTests : IDisposable
{
    private const double FrameDelta = 0.02;

    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.FrameDelta = FrameDelta;
        o.Scenes.Register("Place", static _ => { });
    });

    public FreeTalkFaderTests() => _host.LoadScene("Place");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_talkers_come_in_after_the_idle_models_fade_and_face_the_head_level_and_go_out_deactivated_after()
    {
        var (fader, idle, talker) = _host.Run(() =>
        {
            var head = new GameObject("Head");
            // The head is above the place and straight along Z, so a talker turned fully towards
            // it would tilt up; the checks below ask for a forward with no Y part.
            head.Transform.Position = new Vector3(0f, 1.7f, 3f);
            head.AddComponent<PlayerHeadColliderStore>().PlayerHeadColliderTransform = head.Transform;
            var place = new GameObject("Place").AddComponent<FreeTalkCharacterFader>();
            var idle = new GameObject("Idle").AddComponent<KiruneCharacterFader>();
            var talker = new GameObject("Talker").AddComponent<KiruneCharacterFader>();
            talker.GameObject.SetActive(false);
            place.LoopCharacterFaders = [idle];
            place.TalkCharacterFaders = [talker];
            return (place, idle, talker);
        });
        _host.Step();

        var start = _host.Engine.Time.Time;
        var toTalker = _host.Run(() => fader.ToggleCharacterToTalker(CancellationToken.None).AsTask());
        // The cap of 200 frames is 4 seconds at this frame delta, so a swap that hangs fails the
        // next assertion instead of looping forever.
        _host.StepUntil(() => toTalker.IsCompleted, 200);

        Assert.True(toTalker.IsCompletedSuccessfully);
        // The range is 19 to 24 frames of 0.02 seconds, long enough for the two fades to run one
        // after the other with a little slack.
        Assert.InRange(_host.Engine.Time.Time - start, 0.38, 0.48);
        // The idle model stays active and is hidden by its alpha alone, unlike the talker, which
        // is deactivated on the way back.
        Assert.True(idle.GameObject.ActiveSelf);
        Assert.Equal(0f, idle.CurrentAlphaValue);
        Assert.Equal(1f, talker.CurrentAlphaValue);
        var forward = talker.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.True(forward.Z > 0.99f);

        var back = _host.Run(() => fader.ToggleCharacterToDefault(CancellationToken.None).AsTask());
        _host.StepUntil(() => back.IsCompleted, 200);

        Assert.False(talker.GameObject.ActiveSelf);
        Assert.Equal(1f, idle.CurrentAlphaValue);
    }
}
