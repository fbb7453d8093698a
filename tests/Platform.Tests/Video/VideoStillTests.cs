/*
 * Checks what the scene draws while a video is on show: the clip's colour, its image or a decoded
 * frame, placed on the player's own renderer or in a render texture. Tests build renderers in a
 * RenderScene, start a player and then read back the material as drawn, the frame's batches or the
 * target's pixels. The look is swapped for drawing only, so shared materials must stay as they
 * were. Warnings logged by the engine are collected for the whole test, because several tests
 * assert how many there were or that there were none.
 */
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tests.Rendering;
using Platform.Video;

namespace Platform.Tests.Video;

/// <summary>Where a video's still shows: on its object's renderer, or in its target texture.</summary>
public sealed class VideoStillTests : IDisposable
{
    private static readonly Color Sky = new(0f, 0.5f, 1f);

    private readonly RenderScene _scene = new();
    private readonly List<string> _warnings = new();

    /// <summary>
    /// The listener is attached before any player exists, so warnings raised while one is set up
    /// are caught too.
    /// </summary>
    public VideoStillTests()
    {
        _scene.AddCamera();
        _scene.Host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type == LogType.Warning)
            {
                _warnings.Add(e.Message);
            }
        };
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Without an image the texture goes and the still's colour multiplies the material's: gray 0.5
    /// times (0, 0.5, 1) gives (0, 0.25, 0.5). With an image the texture is replaced and the gray
    /// stays as it was.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 0.25f, 0.5f, null)]
    [InlineData("video/still", 0.5f, 0.5f, 0.5f, "video/still")]
    public void The_still_replaces_the_renderers_main_texture_while_the_video_is_on_show(string? image, float r, float g, float b, string? texture)
    {
        var material = new Material { Color = Color.Gray, Texture = "walls/screen" };
        var screen = _scene.AddRenderer("screen", material);
        // The neighbour shares the material instance, so a still written into the material itself
        // would show up here.
        var neighbour = _scene.AddRenderer("neighbour", material);
        var player = _scene.Host.Run(() => screen.GameObject.AddComponent<VideoPlayer>());
        player.Clip = new VideoClip("intro", 10.0) { StillColor = Sky, StillImage = image };
        // Assigning a clip changes nothing yet; the still appears with Play.
        Assert.Equal("walls/screen", _scene.Drawn(screen)!.Value.Material.Texture);

        player.Play();
        var playing = _scene.Drawn(screen)!.Value.Material;
        player.Pause();
        var paused = _scene.Drawn(screen)!.Value.Material;

        foreach (var shown in new[] { playing, paused })
        {
            Assert.Equal(texture, shown.Texture);
            Assert.Equal(new Color(r, g, b), shown.Color);
        }

        Assert.Equal("walls/screen", _scene.Drawn(neighbour)!.Value.Material.Texture);
        Assert.Equal("walls/screen", material.Texture);
        player.Stop();
        Assert.Equal("walls/screen", _scene.Drawn(screen)!.Value.Material.Texture);
        Assert.Empty(_warnings);
    }

    // The batches group draws by their looks' values as the still leaves them, not as the renderers' own looks were.
    [Fact]
    public void Screens_of_two_looks_showing_one_still_draw_in_one_batch_apart_from_their_own_look()
    {
        _scene.Host.Engine.Rendering.Graphics.Instancing = true;
        var material = new Material { Color = Color.Gray, Texture = "walls/screen" };
        var screens = new[] { _scene.AddRenderer("screen", material), _scene.AddRenderer("poster", material) };
        var poster = new MaterialPropertyBlock();
        // The block overrides the texture for this renderer alone, which gives the two screens
        // different looks from one material.
        poster.SetTexture(Material.MainTextureProperty, "walls/poster");
        screens[1].SetPropertyBlock(poster);
        var neighbour = _scene.AddRenderer("neighbour", material);
        foreach (var screen in screens)
        {
            var player = _scene.Host.Run(() => screen.GameObject.AddComponent<VideoPlayer>());
            player.Clip = new VideoClip("intro", 10.0) { StillColor = Sky, StillImage = "video/still" };
            player.Play();
        }

        _scene.Host.Step();

        var frame = _scene.Frame;
        var batches = frame.Passes[0].Opaque;
        // One batch holds both screens, whose looks are equal once the still replaces their
        // textures, and the other holds the neighbour.
        Assert.Equal(2, batches.Count);
        var shown = Assert.Single(batches, b => b.Material.Texture == "video/still");
        // ItemsOf yields indexes into Meshes. False sorts before true, so the poster comes last,
        // as in the array, whatever order the batch drew them in.
        Assert.Equal(screens, frame.ItemsOf(shown).ToArray().Select(i => frame.Meshes[i].Renderer).OrderBy(r => r.GameObject.Name == "poster"));
        var own = Assert.Single(batches, b => b.Material.Texture == "walls/screen");
        Assert.Same(neighbour, frame.Meshes[frame.ItemsOf(own)[0]].Renderer);
    }

    [Fact]
    public void A_target_texture_holds_the_still_reads_give_it_back_and_a_material_draws_it()
    {
        var target = new RenderTexture(4, 2, "video target");
        var screen = _scene.AddRenderer("screen", new Material { RuntimeTexture = target });
        // This object has no renderer; its video reaches the screen only through the target, which
        // the screen's material uses as its runtime texture.
        var player = _scene.Host.Run(() => new GameObject("player").AddComponent<VideoPlayer>());
        player.Clip = new VideoClip("intro", 10.0) { StillColor = Sky };
        player.TargetTexture = target;

        player.Play();
        var textures = _scene.Host.Engine.Textures;
        textures.ActiveRenderTarget = target;
        // Float channels keep Sky's 0.5 exact, so the colours can be compared for equality. An
        // 8-bit format would round it.
        var copy = new Texture2D(4, 2, TextureFormat.RGBAFloat, mipChain: false);
        textures.ReadPixels(copy, new PixelRect(0, 0, 4, 2), 0, 0);
        Assert.All(copy.GetPixels(), c => Assert.Equal(Sky, c));

        // A playing video draws over what was written into its target since.
        target.SetPixel(3, 1, Color.Red);
        var drawn = _scene.Drawn(screen)!.Value.Material;
        Assert.Equal(Sky, target.GetPixel(3, 1));
        Assert.Same(target, drawn.RuntimeTexture);
        Assert.Null(drawn.Texture);

        // A paused video no longer redraws its target, so the red pixel survives the step.
        player.Pause();
        target.SetPixel(3, 1, Color.Red);
        _scene.Host.Step();
        Assert.Equal(Color.Red, target.GetPixel(3, 1));

        target.Destroy();
        // A destroyed target is dropped from the drawn material, and without a warning.
        Assert.Null(_scene.Drawn(screen)!.Value.Material.RuntimeTexture);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The columns are a label, the decoder, the colour expected in the targets and the number of
    /// warnings. A failing decoder and no decoder at all both fall back to the still's colour.
    /// </summary>
    public static TheoryData<string, IImageDecoder?, Color, int> Decoders => new()
    {
        { "decoded", new FakeDecoder(error: null), Color.Green, 0 },
        { "unreadable", new FakeDecoder(error: "broken file"), Sky, 1 },
        { "headless", null, Sky, 1 },
    };

    [Theory]
    [MemberData(nameof(Decoders))]
    public void A_still_image_goes_into_the_target_when_it_can_be_read_and_the_colour_otherwise(string what, IImageDecoder? decoder, Color expected, int warnings)
    {
        _scene.Host.Engine.Textures.ImageDecoder = decoder;
        var clip = new VideoClip("intro", 10.0) { StillColor = Sky, StillImage = "video/still" };
        // Two players show the same image, yet the failing cases expect a single warning: it is
        // raised once for the image, not once per player.
        var targets = new[] { new RenderTexture(3, 3, "first"), new RenderTexture(3, 3, "second") };
        foreach (var target in targets)
        {
            var player = _scene.Host.Run(() => new GameObject(what).AddComponent<VideoPlayer>());
            player.Clip = clip;
            player.TargetTexture = target;
            player.Play();
        }

        Assert.All(targets, t => Assert.All(t.GetPixels(), c => Assert.Equal(expected, c)));
        Assert.Equal(warnings, _warnings.Count);
        Assert.All(_warnings, w => Assert.Contains("'video/still'", w));
    }

    /// <summary>
    /// The object has no renderer and the player no target texture. The warning names the object so
    /// that it can be found.
    /// </summary>
    [Fact]
    public void A_player_with_nowhere_to_show_says_so()
    {
        var player = _scene.Host.Run(() => new GameObject("bare").AddComponent<VideoPlayer>());
        player.Clip = new VideoClip("intro", 1.0);

        player.Play();

        Assert.Contains(_warnings, w => w.Contains("'bare'") && w.Contains("shows nowhere"));
    }

    /// <summary>
    /// Succeeds with a plain green image when error is null, and otherwise fails with error as the
    /// reason, leaving the pixels untouched.
    /// </summary>
    private sealed class FakeDecoder(string? error) : IImageDecoder
    {
        public bool TryDecode(string address, int width, int height, Span<Color> into, out string? reason)
        {
            reason = error;
            if (error is null)
            {
                // Only the first width * height entries belong to the image; a shorter span makes
                // the slice throw.
                into[..(width * height)].Fill(Color.Green);
            }

            return error is null;
        }
    }

    [Fact]
    public void A_playing_file_shows_its_decoded_frame_on_the_renderer()
    {
        var screen = _scene.AddRenderer("screen", new Material { Color = Color.White, Texture = "walls/screen" });
        var player = _scene.Host.Run(() => screen.GameObject.AddComponent<VideoPlayer>());
        player.Url = Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures", "marked-2s.avi");
        player.Play();

        var shown = _scene.Drawn(screen)!.Value.Material;
        // The drawn material refers to the player's frame texture itself, not a copy, and its own
        // texture address is cleared so that the two do not compete.
        Assert.Same(player.Frame, shown.RuntimeTexture);
        Assert.Null(shown.Texture);
    }
}
