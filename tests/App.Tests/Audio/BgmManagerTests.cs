/*
 * Drives BgmManager frame by frame in a GameHost whose audio goes to a CountingAudioBackend, so a
 * test can tell from the list of file names what was started and what was left alone. The
 * constructor installs the backend, makes the manager and steps one frame; most tests then load
 * the resident sheets, which include the music, and call Initialize, which makes the music voice
 * pool. The chapter term test works on plain data and uses none of this.
 */
using App.Systems.Audio;
using kexo.BGM;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Audio;

/// <summary>The real music bank of content/audio on a backend that notes what starts; each frame is 0.5 s.</summary>
public sealed class BgmManagerTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.5);
    private readonly CountingAudioBackend _backend = new();
    private readonly BgmManager _bgm;

    public BgmManagerTests()
    {
        // Installed before the manager exists, so that none of its starts can miss the lists.
        _host.Engine.Audio.SetBackend(_backend);
        _host.Engine.Scenes.CreateScene("AppBase");
        _bgm = new GameObject("BgmManager").AddComponent<BgmManager>();
        _host.Step();
    }

    private CueSheetLoader Loader => CueSheetLoader.For(_host.Engine);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_same_cue_is_not_restarted_while_it_plays_and_plays_again_after_a_stop()
    {
        Loader.LoadResidentCueSheets();
        _bgm.Initialize();

        _bgm.Play(Cue.Title);
        _host.Step();
        // Ignored, as Title is still playing. The Play after Stop does start, without a frame
        // between, which makes two entries in all; a restart here would make three.
        _bgm.Play(Cue.Title);
        _bgm.Stop();
        _bgm.Play(Cue.Title);

        Assert.Equal(["05_Title.wav", "05_Title.wav"], _backend.Started);
        Assert.True(_bgm.IsPlaying);
    }

    [Fact]
    public void Another_cue_takes_the_single_streaming_voice_of_the_music_pool_without_a_stop()
    {
        Loader.LoadResidentCueSheets();
        _bgm.Initialize();

        _bgm.Play(Cue.Dungeon);
        _host.Step();
        _bgm.Play(Cue.Battle_Common);
        _host.Step();
        // The id of Town_night given as a plain number; CurrentCue still reports it as the
        // enumeration's value.
        _bgm.Play(7);
        _host.Step();

        Assert.Equal(["02_Dungeon.wav", "04_Battle_Common.wav", "07_Town_night.wav"], _backend.Started);
        Assert.All(_backend.Settings, s => Assert.True(s.Stream));
        Assert.Equal(1, _bgm.CriAtomSource.Player.ActivePlaybackCount);
        Assert.Equal(Cue.Town_night, _bgm.CurrentCue);
    }

    [Fact]
    public void A_cue_asked_for_before_the_music_sheet_was_loaded_or_one_that_has_ended_starts_again()
    {
        _bgm.Play(Cue.QuestClear);
        // The early request starts nothing, and it must not be taken for a playing cue either, or
        // the same request after loading would be ignored.
        Assert.Empty(_backend.Started);

        Loader.LoadResidentCueSheets();
        _bgm.Play(Cue.QuestClear);
        // Two frames make 1 s, so the jingle is still sounding and the next Play adds no start.
        // Ten more bring it to 6 s.
        _host.Step(2);
        _bgm.Play(Cue.QuestClear);
        Assert.Single(_backend.Started);

        // The clear jingle does not loop and lasts about 4 s.
        _host.Step(10);
        Assert.Equal(0, _bgm.CriAtomSource.Player.ActivePlaybackCount);
        _bgm.Play(Cue.QuestClear);

        Assert.Equal(["20_QuestClear.wav", "20_QuestClear.wav"], _backend.Started);
    }

    [Fact]
    public void The_music_pool_is_made_once_and_released_with_the_manager()
    {
        _bgm.Initialize();

        Assert.True(_host.Engine.Audio.TryGetVoicePool(BgmManager.MusicVoicePoolId, out var pool));
        Assert.Equal(new AudioVoicePoolSettings(1, 2, 96000, true, 100), pool.Settings);
        Assert.Throws<InvalidOperationException>(() => _bgm.Initialize());

        EngineObject.Destroy(_bgm.GameObject);
        // Gives the destruction a frame to run before the pool is looked up.
        _host.Step();

        Assert.False(_host.Engine.Audio.TryGetVoicePool(BgmManager.MusicVoicePoolId, out _));
    }

    [Fact]
    public void A_chapter_entry_whose_only_term_is_off_applies_in_every_chapter()
    {
        // The first flag switches the whole term: off, even -1 and 99 pass although the other flag
        // is on. With it on, both bounds count as inside, so 3 and 5 pass while 2 and 6 do not.
        var always = new ChapterTermBGMCue([new App.Chapters.ChapterTerm(false, 3, true, 5)], Cue.Boss, false);
        var during = new ChapterTermBGMCue([new App.Chapters.ChapterTerm(true, 3, true, 5)], Cue.Boss, false);

        Assert.All(new[] { -1, 0, 4, 99 }, i => Assert.True(always.IsDuringChapterTerm(i)));
        Assert.Equal([false, true, true, false], new[] { 2, 3, 5, 6 }.Select(during.IsDuringChapterTerm));
    }
}
