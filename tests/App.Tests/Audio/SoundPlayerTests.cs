/*
 * Plays sounds through the game's player components and checks which wave files start, on which
 * source, and for how long copies live. The constructor puts a counting backend under the engine's
 * audio and creates the scene that the helpers fill with objects. A test loads the cue sheets it
 * needs, builds a player with one of the helpers, steps the host to let time pass, then reads the
 * backend's list of started files and the playback counts. Sheets have to be loaded before the
 * player looks for its bank, so the order of loading and building matters.
 */
using System.Numerics;
using App.Systems.Audio;
using Platform.Audio;
using Platform.Engine;
using Platform.Hosting;
using Platform.Particles;
using Platform.Rendering;
using Platform.UI;
using UICue = kexo.UI.Cue;

namespace App.Tests.Audio;

/// <summary>The real banks of content/audio on a backend that notes what starts; each frame is 0.25 s.</summary>
public sealed class SoundPlayerTests : IDisposable
{
    /// <summary>
    /// The step counts below rest on this length: Step(2) is half a second and Step(10) is 2.5
    /// seconds.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.25);
    private readonly CountingAudioBackend _backend = new();

    public SoundPlayerTests()
    {
        _host.Engine.Audio.SetBackend(_backend);
        _host.Engine.Scenes.CreateScene("Field");
    }

    /// <summary>
    /// The loader belonging to this host's engine, so a sheet loaded here is one the players under
    /// test can find.
    /// </summary>
    private CueSheetLoader Loader => CueSheetLoader.For(_host.Engine);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("1_302_5", true, 1, 302, 5)]
    [InlineData("0_2_0", true, 0, 2, 0)]
    [InlineData("-1_2_0", true, -1, 2, 0)]
    [InlineData("0_513_1", true, 0, 513, 1)]
    [InlineData("0_0_3", false, 0, 0, 3)]
    [InlineData("0_1_3", false, 0, 1, 3)]
    [InlineData("0_302", false, 0, 0, 0)]
    [InlineData("0_302_5_x", false, 0, 302, 0)]
    [InlineData("a_302_5", false, 0, 302, 5)]
    [InlineData("0__5", false, 0, 0, 5)]
    [InlineData("", false, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0)]
    public void An_animation_event_names_source_sheet_and_cue_and_only_a_well_formed_one_for_an_effect_sheet_is_valid(
        string? text, bool valid, int source, int sheet, int cue)
    {
        // Fields that could be read are kept in an invalid request: "a_302_5" has source 0 but
        // still sheet 302 and cue 5. Too few parts give zeros throughout, as "0_302" shows, and
        // sheets 0 and 1 are refused although they parse. A negative source passes here, because
        // the range is checked only when the request is played.
        Assert.Equal(new PlaySoundRequest(valid, source, sheet, cue), PlaySoundRequest.ParseBy(text));
    }

    [Theory]
    [InlineData("1_302_5", 1, "05_Shot.wav")]
    [InlineData("0_2_0", 0, "00_blink.wav")]
    [InlineData("0_0_3", -1, null)]
    [InlineData("0_302", -1, null)]
    [InlineData("a_302_5", -1, null)]
    [InlineData("0_513_1", -1, null)]
    [InlineData("0_999999_1", -1, null)]
    [InlineData("0_2000_1", -1, null)]
    public void An_animation_event_plays_its_cue_on_its_source_or_nothing(string text, int source, string? file)
    {
        // Without these loads the two cases that should sound would have no bank to play from.
        Loader.LoadResidentCueSheets();
        Loader.LoadDungeonCueSheets();
        var (player, sources) = AnimatedObject();

        player.PlaySoundBy(text);

        Assert.Equal(file is null ? [] : [file], _backend.Started);
        // Builds the expected count for each source from the index: source 1 gives [0, 1], and -1
        // matches no index and gives [0, 0], so a silent case must leave both sources idle.
        Assert.Equal(sources.Select((_, i) => i == source ? 1 : 0), sources.Select(s => s.Player.ActivePlaybackCount));
    }

    [Fact]
    public void A_source_index_outside_the_provider_is_an_error_and_stop_silences_one_source()
    {
        Loader.LoadDungeonCueSheets();
        var (player, sources) = AnimatedObject();
        player.PlaySoundBy("0_2_11");
        player.PlaySoundBy("1_2_11");

        player.Stop(1);
        _host.Step();

        // The text is well formed and its sheet is loaded, so the exception comes from index 2
        // against two sources. Malformed text, by contrast, is passed over in silence.
        Assert.Throws<ArgumentOutOfRangeException>(() => player.PlaySoundBy("2_2_0"));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Stop(-1));
        // Source 0 still plays the cue it was given before the stop, so neither Stop(1) nor the
        // two rejected calls touched it.
        Assert.Equal([1, 0], sources.Select(s => s.Player.ActivePlaybackCount));
    }

    [Fact]
    public void A_button_sounds_its_press_by_whether_it_is_interactable_and_its_focus_either_way()
    {
        Loader.LoadResidentCueSheets();
        var (button, press, point) = ButtonOnCanvas();
        button.GameObject.AddComponent<ButtonSoundPlayer>();
        _host.Step();

        // The mouse has to be over the button first, since a press lands wherever the pointer is.
        // The move also causes the focus sound that heads the expected list.
        point();
        press();
        button.Interactable = false;
        press();

        // The pointer stays on the button between the presses, so focus sounds once; the last file
        // is the press made after Interactable was cleared.
        Assert.Equal(["02_btn_focus.wav", "04_btn_down_a_rev.wav", "00_disabled_btn_down.wav"], _backend.Started);
    }

    [Fact]
    public void The_interface_player_starts_a_new_playback_for_every_call()
    {
        Loader.LoadResidentCueSheets();

        _host.Run(() =>
        {
            UISoundEffectPlayer.Play(UICue.buy);
            UISoundEffectPlayer.Play(UICue.buy);
        });
        _host.Step();

        Assert.Equal(["10_buy.wav", "10_buy.wav"], _backend.Started);
        // Both playbacks are still alive, so the second call did not cut off the first one.
        Assert.Equal(2, _host.Engine.Audio.ActivePlaybackCount);
    }

    [Fact]
    public void The_enable_player_sounds_at_every_enable_but_only_with_the_bank_it_found_on_waking()
    {
        Loader.LoadCueSheetBy(CueSheet.Gimmick);
        var (on, onSource) = EnablePlayer(CueSheet.Gimmick, 4);
        var (off, _) = EnablePlayer(CueSheet.Items, 1);
        // Items arrives only after its player has woken, and disabling and enabling that player
        // again does not make it look for the bank a second time.
        Loader.LoadCueSheetBy(CueSheet.Items);

        foreach (var go in new[] { on, off })
        {
            go.SetActive(false);
            go.SetActive(true);
        }

        // The first sound comes from the activation inside EnablePlayer, the second from the loop
        // above; the Items player adds none.
        Assert.Equal(["04_GateDown.wav", "04_GateDown.wav"], _backend.Started);
        Assert.Equal(2, onSource.Player.ActivePlaybackCount);
    }

    [Fact]
    public void Particles_dying_together_each_sound_at_their_place_on_a_copy_that_goes_when_its_sound_ends()
    {
        Loader.LoadResidentCueSheets();
        var (effect, player) = ParticleEffect(CueSheet.Items, 1);
        _host.Step();
        foreach (var x in new[] { 1f, 2f, 3f })
        {
            // A lifetime of 0.1 s is shorter than one 0.25 s frame, so the three particles expire
            // in the same step.
            effect.Emit(new Particle { Position = new Vector3(x, 0f, 0f), RemainingLifetime = 0.1f, StartLifetime = 0.1f });
        }

        _host.Step(2);
        var copies = Copies();
        // Sorted, because the order in which the copies are made is not part of the check.
        Assert.Equal([1f, 2f, 3f], copies.Select(c => c.Transform.Position.X).Order());
        Assert.Equal(["01_glass_break.wav", "01_glass_break.wav", "01_glass_break.wav"], _backend.Started);

        // The glass lasts well under two seconds.
        _host.Step(10);
        Assert.Empty(Copies());
        // Only the copies go when their sounds end; the container stays with the player for later
        // particles.
        Assert.NotNull(player.SoundPlayerContainer);
    }

    [Fact]
    public void A_particle_player_destroyed_while_its_sounds_play_stops_waiting_and_removes_the_copies()
    {
        Loader.LoadResidentCueSheets();
        var (effect, player) = ParticleEffect(CueSheet.SE_Common, 11);
        _host.Step();
        effect.Emit(new Particle { Position = Vector3.One, RemainingLifetime = 0.1f, StartLifetime = 0.1f });
        _host.Step(2);
        Assert.Single(Copies());

        // The copies are roots of the scene, not children of the player, so destroying its object
        // does not take them along. The player has to remove them and stop their sounds itself.
        EngineObject.Destroy(player.GameObject);
        _host.Step(2);

        Assert.Empty(Copies());
        Assert.Null(_host.Engine.Scenes.ActiveScene!.Find("SubEmitterSoundContainer"));
        Assert.Equal(0, _host.Engine.Audio.ActivePlaybackCount);
    }

    [Fact]
    public void A_positioned_play_that_fails_leaves_no_copy_behind()
    {
        Loader.LoadResidentCueSheets();
        // Items cue 1 plays from the same resident set in an earlier test, so it is the cue id 99
        // that makes the play fail, not a missing bank.
        var (effect, _) = ParticleEffect(CueSheet.Items, 99);
        _host.Step();
        foreach (var x in new[] { 1f, 2f })
        {
            effect.Emit(new Particle { Position = new Vector3(x, 0f, 0f), RemainingLifetime = 0.1f, StartLifetime = 0.1f });
        }

        _host.Step(2);

        Assert.Empty(Copies());
        Assert.Empty(_backend.Started);
    }

    private (AnimatorCriAtomSourcePlayer Player, AudioSource[] Sources) AnimatedObject()
    {
        var go = new GameObject("Rogue");
        // The array order gives the index used in event texts: Mouth is 0 and Hand is 1.
        var sources = new[] { new GameObject("Mouth", go.Transform).AddComponent<AudioSource>(), new GameObject("Hand", go.Transform).AddComponent<AudioSource>() };
        var provider = go.AddComponent<CriAtomSourceProvider>();
        provider.CriAtomSources = sources;
        var player = go.AddComponent<AnimatorCriAtomSourcePlayer>();
        player.CriAtomSourceProvider = provider;
        return (player, sources);
    }

    private (GameObject Object, AudioSource Source) EnablePlayer(CueSheet sheet, int cue)
    {
        var go = new GameObject("Gate");
        // Kept inactive until the source, sheet and cue are set, because the player looks for its
        // bank on waking. The activation at the end therefore counts as the first enable and
        // already plays.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var player = go.AddComponent<OnEnabledAdxCuePlayer>();
        player.CriAtomSource = source;
        player.CueSheet = sheet;
        player.CueId = cue;
        go.SetActive(true);
        return (go, source);
    }

    private (ParticleSystem Effect, ParticleSystemSubEmitterSoundPlayer Player) ParticleEffect(CueSheet sheet, int cue)
    {
        var effect = new GameObject("Sparks").AddComponent<ParticleSystem>();
        var detector = GameObject.CreatePrototype("Detector", _host.Engine).AddComponent<ParticleSystem>();
        var main = detector.Main;
        main.StartLifetime = 1f;
        // A prototype for the player to copy; its name is what Copies looks for, with "(Clone)"
        // added.
        var source = GameObject.CreatePrototype("SparkSound", _host.Engine).AddComponent<AudioSource>();
        var go = new GameObject("SparkSounds");
        // Inactive until the player has its effect, prefabs and cue, so that it does not wake half
        // configured.
        go.SetActive(false);
        var player = go.AddComponent<ParticleSystemSubEmitterSoundPlayer>();
        player.TargetParticleSystem = effect;
        player.DeathDetectorParticleSystemPrefab = detector;
        player.CriAtomSourcePrefab = source;
        player.OnGenerateCueSheet = sheet;
        player.OnGenerateCueId = cue;
        go.SetActive(true);
        return (effect, player);
    }

    private List<AudioSource> Copies()
        => _host.Engine.Scenes.ActiveScene!.GetRootGameObjects().Where(r => r.Name == "SparkSound(Clone)" && !r.IsDestroyed)
            .Select(r => r.GetComponent<AudioSource>()!).ToList();

    // A button on a world-space canvas in front of the camera, and the mouse moves that point at it and press it.
    private (Button Button, Action Press, Action Point) ButtonOnCanvas()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.Position = new Vector3(0f, 0f, -2f);
        // At this scale the 400 by 300 canvas measures 2 by 1.5 world units.
        canvasObject.Transform.LocalScale = new Vector3(0.005f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = new Vector2(400f, 300f);
        _host.Engine.GetUISystem();
        var go = new GameObject("OK", canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the top left corner, so the offset and size below put the
        // button's centre 70 to the right of that corner and 40 below it.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(20f, -20f);
        rect.SizeDelta = new Vector2(100f, 40f);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();

        void Point()
        {
            // Worked out at call time from the button's laid-out rectangle, so moving or resizing
            // the button needs no change here.
            var screen = camera.WorldToScreenPoint(canvas.CanvasToWorld(button.RectTransform.GetCanvasRect().Center));
            _host.Input.MoveMouse(screen.X, screen.Y);
            _host.Step();
        }

        void Press()
        {
            _host.Input.PressMouse();
            // Press and release get a frame each, so the button sees two separate changes instead
            // of none.
            _host.Step();
            _host.Input.ReleaseMouse();
            _host.Step();
        }

        return (button, Press, Point);
    }
}
