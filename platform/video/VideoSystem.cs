using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Shows the still of each video player that draws on its object's renderer: the drawn main texture becomes the still
/// image, or the still colour tints the material's colour, for as long as the video is on show.
/// </summary>
internal sealed class VideoSystem : IDisposable
{
    private readonly List<VideoPlayer> _players = new();
    private readonly Dictionary<MeshRenderer, VideoPlayer> _screens = new(ReferenceEqualityComparer.Instance);
    private readonly IDisposable _contribution;

    public VideoSystem(RenderSystem rendering) => _contribution = rendering.AddContributor(ShowOnRenderers);

    public void Add(VideoPlayer player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    public void Remove(VideoPlayer player) => _players.Remove(player);

    public void Dispose() => _contribution.Dispose();

    /// <summary>The frame's look of a renderer that shows <paramref name="clip"/>.</summary>
    internal static MaterialSnapshot Still(in MaterialSnapshot drawn, VideoClip clip, Texture? frame = null)
    {
        if (frame is { IsDestroyed: false })
        {
            return drawn with { Texture = null, RuntimeTexture = frame, IsTransparent = Material.IsTransparentLook(drawn.Color, drawn.RenderQueue) };
        }

        // The video replaces the main texture; a flat still is a texture of one colour, tinted as any texture is.
        var color = clip.StillImage is null ? drawn.Color * clip.StillColor : drawn.Color;
        return drawn with
        {
            Texture = clip.StillImage,
            RuntimeTexture = null,
            Color = color,
            IsTransparent = Material.IsTransparentLook(color, drawn.RenderQueue),
        };
    }

    private void ShowOnRenderers(RenderFrame frame)
    {
        foreach (var player in _players)
        {
            if (player is { IsShowing: true, TargetTexture: null, Clip: not null } && player.TryGetComponent<MeshRenderer>(out var renderer))
            {
                _screens[renderer] = player;
            }
        }

        if (_screens.Count == 0)
        {
            return;
        }

        var meshes = frame.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var draw = meshes[i];
            if (_screens.TryGetValue(draw.Renderer, out var shown))
            {
                meshes[i] = draw with { Material = Still(draw.Material, shown.Clip!, shown.Frame) };
            }
        }

        _screens.Clear();
    }
}
