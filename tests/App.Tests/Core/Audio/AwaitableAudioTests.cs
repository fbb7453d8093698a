/*
 * Checks how long a wait on a played cue lasts, for an audio source and for a bare player, and
 * what cancellation, looping and a missing bank do to it. The tests start a cue, keep the wait as
 * a task and count frames with StepUntil until it completes. Cancelling concerns only the wait: it
 * ends successfully and the playback goes on.
 */
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Tolvane.CriAtomTask;

namespace App.Tests.Core.Audio;

/// <summary>Each frame is 0.125 s; cue 1 lasts 0.5 s, cue 2 loops.</summary>
public sealed class AwaitableAudioTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly AudioBank _bank;
    private readonly AudioSource _source;

    public AwaitableAudioTests()
    {
        _host.Engine.Scenes.CreateScene("Audio");
        var clip = AudioClip.WithLength(null, 0.5);
        // Both cues share one clip, so looping is the only difference in how long they play.
        _bank = new AudioBank("SE_Common", [new AudioCue(1, "chime", clip), new AudioCue(2, "hum", clip, loop: true)]);
        _source = new GameObject("speaker").AddComponent<AudioSource>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_wait_on_a_source_ends_in_the_frame_its_playback_is_removed()
    {
        var wait = _source.WaitPlayBy(_bank, 1, CancellationToken.None).AsTask();

        var frames = StepUntil(wait);

        // The cue fills 0.5 / 0.125 = 4 frames, and the wait ends in the one after.
        Assert.Equal(5, frames);
        Assert.Equal(AudioPlayerStatus.PlayEnd, _source.Player.Status);
    }

    [Fact]
    public void A_wait_on_a_player_ends_at_removed_too_and_the_cue_info_passes_bank_and_id_on()
    {
        var player = new AudioPlayer(_host.Engine.Audio);

        // The info is flagged empty although it has a bank; the wait still lasts the full five
        // frames, so the flag does not prevent playing.
        var wait = player.WaitPlayBy(new CueInfo(_bank, 1, isEmpty: true), CancellationToken.None).AsTask();

        Assert.Equal(5, StepUntil(wait));
    }

    [Fact]
    public void Cancelling_a_wait_ends_it_quietly_and_the_cue_plays_on()
    {
        using var cts = new CancellationTokenSource();
        var wait = _source.WaitPlayBy(_bank, 1, cts.Token).AsTask();
        _host.Step();
        cts.Cancel();
        _host.Step();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(AudioPlayerStatus.Playing, _source.Player.Status);
        Assert.Equal(1, _source.Player.ActivePlaybackCount);
    }

    [Fact]
    public void A_looping_cue_is_waited_for_until_someone_stops_it()
    {
        var wait = _source.WaitPlayBy(new CueInfo(_bank, 2, false), CancellationToken.None).AsTask();
        // Twenty frames are 2.5 s, five times the clip's length.
        _host.Step(20);
        Assert.False(wait.IsCompleted);

        _source.Stop();

        Assert.Equal(2, StepUntil(wait));
    }

    [Fact]
    public void With_no_bank_nothing_plays_and_the_waits_finish_at_once()
    {
        var player = new AudioPlayer(_host.Engine.Audio);

        Assert.Null(_source.PlayBy(CueInfo.Empty()));
        Assert.Null(player.PlayBy(null, 1));
        Assert.True(_source.WaitPlayBy(null, 1, CancellationToken.None).IsCompletedSuccessfully);
        // With nothing to play the waits are complete on return, without a frame being stepped.
        Assert.True(CriAtomExPlayerTask.WaitPlay(player, null, 1, CancellationToken.None).IsCompletedSuccessfully);
        Assert.Equal(0, _host.Engine.Audio.ActivePlaybackCount);
    }

    [Fact]
    public void An_already_cancelled_token_still_starts_the_cue()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        var player = new AudioPlayer(_host.Engine.Audio);

        Assert.True(player.WaitPlayBy(_bank, 1, cts.Token).IsCompletedSuccessfully);
        Assert.True(_source.WaitPlayBy(_bank, 1, cts.Token).IsCompletedSuccessfully);
        // The cancelled waits return at once, yet each has started its playback.
        Assert.Equal(2, _host.Engine.Audio.ActivePlaybackCount);
        // A third playback, still in preparation because no frame has run since it started.
        Assert.Equal(AudioPlaybackStatus.Prep, _source.PlayBy(_bank, 1)!.Value.GetStatus());
    }

    /// <summary>
    /// Returns the number of the frame in which the task was first seen complete, counted from 1.
    /// After 60 frames it gives -1, so a wait that hangs fails the comparison instead of blocking
    /// the run.
    /// </summary>
    private int StepUntil(Task task)
    {
        for (var i = 1; i <= 60; i++)
        {
            _host.Step();
            if (task.IsCompleted)
            {
                return i;
            }
        }

        return -1;
    }
}
