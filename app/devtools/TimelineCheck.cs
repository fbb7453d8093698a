/*
 * Sets up a scene that loops one timeline and reports in a caption what is playing. Build
 * registers the services, creates the hall, music and vibration objects, and binds them to a
 * director on an object kept inactive until everything is assigned. TimelineCheckRunner then takes
 * over: its Start prepares the music and the HUD before it plays the director, and its LateUpdate
 * rewrites the caption each frame. The two classes meet in the runner's properties, which Build
 * must fill before Start runs.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Localizations;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Inputs.Vibrations;
using App.UI.HUD;
using App.Utilities.Timelines;
using Autofac;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Timelines;
using Platform.XR;

namespace App.DevTools;

/// <summary>
/// The timeline check: a director plays the check timeline (one track of each kind) in a small lit hall, over and over.
/// A crystal rises and turns, a lantern shows, sounds and music come and go, the left controller buzzes, and two talk
/// lines reach the HUD. The caption says what plays at each moment.
/// </summary>
public static class TimelineCheck
{
    public const string Flag = "--timeline-check";

    public const string Name = "TimelineCheck";

    public const string TimelineAddress = "timelines/devtools/TimelineCheck";

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        // Added before the locale is changed, so localization data can already be read as JSON
        // when the change asks for it.
        engine.Assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        GameMaster.Instance.ChangeLocaleTo(LocaleType.English);
        context.AddInstaller(new LocaleFontInstaller());

        var rig = PCMainCameraRig.Create(context.CreateObject("PlayerRig"));
        rig.Camera.BackgroundColor = new Color(0.1f, 0.12f, 0.18f);
        var headset = engine.GetDesktopHeadset();
        context.AddInstaller(new PlayerHudViewSystemInstaller());
        // The rig and the headset are made outside the container, so it must not dispose them.
        // Registering the headset as the haptics service sends the rumble to the same object whose
        // vibration the caption reads.
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(rig).As<IMainCameraRig>().ExternallyOwned();
            builder.RegisterInstance(headset).As<IXRHaptics>().ExternallyOwned();
        }));
        context.AddInstaller(new ControllerVibratorInstaller(new InjectSettings { InputEventProvider = InputEventProviderType.OVR }));

        var (cast, lantern) = Hall(context);
        var music = context.CreateObject("Music");
        var bgm = music.AddComponent<BgmManager>();
        var provider = music.AddComponent<BgmManagerProvider>();
        var hub = context.CreateObject("Vibration").AddComponent<ControllerVibratorHub>();

        var holder = context.CreateObject("Director");
        // Inactive while it is put together, so its components do not start before the bindings
        // and the runner's properties are set.
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        // Plain stereo, so the distance to the camera does not change how loud the sounds are.
        source.Use3DPositioning = false;
        holder.AddComponent<TalkMessageMarkerReceiver>();
        var director = holder.AddComponent<PlayableDirector>();
        // The runner starts playback itself, once the music and the HUD are ready.
        director.PlayOnAwake = false;
        director.ExtrapolationMode = DirectorWrapMode.Loop;
        // The loaded timeline is released with the director, so it stays loaded for as long as the
        // director can play it.
        var timeline = engine.Assets.Load<TimelineAsset>(TimelineAddress).ReleaseWith(director).Asset;
        director.PlayableAsset = timeline;
        // These strings are the keys the timeline's bindings go by, so they must change together
        // with the asset. "Crystal" is bound to the animator on the parent object Cast, not to the
        // crystal itself. The talk lines get no binding; their receiver sits on the director's own
        // object.
        director.SetGenericBinding("Crystal", cast);
        director.SetGenericBinding("Lantern", lantern);
        director.SetGenericBinding("Sounds", source);
        director.SetGenericBinding("Music", provider);
        director.SetGenericBinding("Rumble", hub);
        var runner = holder.AddComponent<TimelineCheckRunner>();
        runner.Director = director;
        runner.Music = bgm;
        runner.MusicProvider = provider;
        runner.Rig = rig;
        runner.Headset = headset;
        runner.Caption = CheckCaption.Create(context);
        holder.SetActive(true);
    }

    // A floor and a back wall, the crystal on a plinth in the middle and the lantern on a post beside it.
    private static (Animator Cast, GameObject Lantern) Hall(SceneBuildContext context)
    {
        CheckLight.Create(context, "Sun", new Vector3(-0.4f, -0.8f, -0.5f), new Color(1f, 0.92f, 0.82f), 0.9f);
        Shape(context.CreateObject("Floor"), Mesh.Plane, new Vector3(0f, 0f, -6f), new Vector3(2f, 1f, 2f), new Color(0.3f, 0.3f, 0.32f));
        Shape(context.CreateObject("BackWall"), Mesh.Box, new Vector3(0f, 2.5f, -11f), new Vector3(14f, 5f, 0.5f), new Color(0.36f, 0.33f, 0.38f));
        Shape(context.CreateObject("Plinth"), Mesh.Cylinder, new Vector3(0f, 0.2f, -5f), new Vector3(1.2f, 0.2f, 1.2f), new Color(0.5f, 0.47f, 0.44f));

        var cast = context.CreateObject("Cast");
        cast.Transform.Position = new Vector3(0f, 0f, -5f);
        // The crystal is a child of the animated object, so its position is relative to Cast: (0,
        // 0.45, 0) here is (0, 0.45, -5) in the world, above the plinth.
        var crystal = new GameObject("Crystal", cast.Transform);
        crystal.Transform.LocalEulerAngles = new Vector3(35f, 0f, 45f);
        Shape(crystal, Mesh.Box, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f), new Color(0.55f, 0.88f, 1f), new Color(0.35f, 0.75f, 1f));

        Shape(context.CreateObject("LanternPost"), Mesh.Cylinder, new Vector3(1.8f, 0.9f, -5.5f), new Vector3(0.08f, 0.9f, 0.08f), new Color(0.25f, 0.2f, 0.16f));
        var lantern = context.CreateObject("Lantern");
        Shape(lantern, Mesh.Sphere, new Vector3(1.8f, 1.95f, -5.5f), new Vector3(0.32f), new Color(1f, 0.75f, 0.35f), new Color(1f, 0.6f, 0.2f));
        // Starts hidden, so that its appearance is the timeline's doing.
        lantern.SetActive(false);
        return (cast.AddComponent<Animator>(), lantern);
    }

    private static void Shape(GameObject go, Mesh mesh, Vector3 position, Vector3 scale, Color color, Color? emission = null)
    {
        // For an object without a parent, local position and scale are the world ones, so one
        // helper serves both the root objects and the crystal.
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Given an emission colour the shape glows at intensity 2.5; without one it gets a plain
        // material.
        renderer.SharedMaterial = emission is { } glow
            ? new Material { Name = go.Name, Color = color, EmissionColor = glow, EmissionIntensity = 2.5f }
            : new Material { Name = go.Name, Color = color };
    }
}

/// <summary>Starts the check: the music manager, the HUD with a stand-in player, then the director; it keeps the caption.</summary>
public sealed class TimelineCheckRunner : Behaviour
{
    private PlayerHUDSystem? _hud;
    /// <summary>
    /// Stays null until Start has got as far as the HUD, which is why OnDestroy allows for null.
    /// </summary>
    private HudCheckPlayer? _player;

    public PlayableDirector? Director { get; set; }

    public BgmManager? Music { get; set; }

    public BgmManagerProvider? MusicProvider { get; set; }

    public IMainCameraRig? Rig { get; set; }

    public DesktopHeadset? Headset { get; set; }

    public ScreenText? Caption { get; set; }

    /// <summary>
    /// Called by the container; it has to happen before Start, which throws if the HUD is still
    /// missing.
    /// </summary>
    [Inject]
    public void Contract(PlayerHUDSystem hud) => _hud = hud;

    protected override void Start()
    {
        // The order matters: the cue sheet is loaded before the music manager is initialized, the
        // manager before the provider that is given it, and the director plays last, so clips at
        // time zero find music and HUD ready.
        CueSheetLoader.For(Engine).LoadCueSheetBy(CueSheet.BGM);
        var music = Require(Music);
        music.Initialize();
        Require(MusicProvider).Initialize(music);
        var hud = Require(_hud);
        _player = new HudCheckPlayer(HudCheckAvatar.Create(new GameObject("StandInPlayer"), Require(Rig), 6), new CharacterParameter(100f, 1f, 1f, 1f, 1f, 1f));
        hud.ProvidePlayerCore(_player);
        hud.ChangeStateTo(PlayerHUDViewState.Explore);
        Require(Director).Play();
    }

    protected override void LateUpdate()
    {
        // With no caption or no timeline there is nothing to report, so the frame is skipped
        // rather than treated as an error.
        if (Caption is not { } caption || Director is not { PlayableAsset: { } timeline } director)
        {
            return;
        }

        var t = director.Time;
        // The start counts and the end does not, so where one clip ends at 4 s and the next begins
        // there, the caption at 4 s names just the second. The query runs when the text is joined
        // below, with the time read once above.
        var playing = timeline.Tracks
            .SelectMany(track => track.Clips)
            .Where(clip => clip.Start <= t && t < clip.End)
            .Select(clip => $"{clip.Track.Name}: {clip.DisplayName}");
        var (frequency, amplitude) = Require(Headset).GetVibration(Controller.LTouch);
        // The time is padded to five characters, so the text after it does not shift when 9.9
        // becomes 10.0.
        caption.Text = $"Timeline check {t,5:0.0} s / {director.Duration:0} s  |  {string.Join("  ·  ", playing)}"
            + $"{Environment.NewLine}music: {(Require(Music).IsPlaying ? Require(Music).CurrentCue.ToString() : "none")}  |  left rumble {frequency:0.00} / {amplitude:0.00}";
    }

    protected override void OnDestroy() => _player?.Dispose();

    /// <summary>
    /// Turns a property left unset into an error that names the object, instead of a null reference
    /// somewhere later.
    /// </summary>
    private T Require<T>(T? part)
        where T : class
        => part ?? throw new InvalidOperationException($"The timeline check on '{GameObject.Name}' was not set up.");
}
