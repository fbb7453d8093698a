using System.Numerics;
using App.Dungeons.StageParts.Flags;
using App.UI.HUD;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;

namespace App.Dungeons.StageParts;

/// <summary>
/// The dungeon's name, in the player's language, high in the view as its first area fades in: it shows for a few
/// seconds and goes, well above the aim mark, so it never stands between her and what she shoots at.
/// </summary>
public sealed class AreaTitleBanner : BaseDungeonGimmick
{
    public const string TextsAddress = "localization/dungeons/AreaTitles";

    /// <summary>From the area's start (the view still fading in) to the banner.</summary>
    public const double DelaySecond = 1.2;

    public const double ShowSecond = 3.0;

    /// <summary>Canvas units above the aim mark, of the 360 from the centre to the top edge.</summary>
    public const float Height = 215f;

    private const double FadeSecond = 0.4;
    private static readonly Color TitleColor = new(0.96f, 0.93f, 0.85f);
    private static readonly Color LineColor = new(0.55f, 0.86f, 1f, 0.8f);

    private GameObject? _banner;

    /// <summary>The key of the name in <see cref="TextsAddress"/>.</summary>
    public string? Title { get; set; }

    /// <summary>The banner while it shows; none before and after.</summary>
    public Text? ShownText { get; private set; }

    protected override void OnInitialized() => Show(DestroyCancellationToken).Forget();

    protected override void OnDestroy() => Hide();

    private async ValueTask Show(CancellationToken ct)
    {
        var key = Title ?? throw new InvalidOperationException($"The area title on '{GameObject.Name}' has no title.");
        var title = DialogueTexts.Load(Engine.Assets, TextsAddress)(key)();
        if (await Frame.Delay(DelaySecond, ct).SuppressCancellationThrow() || Engine.Rendering.MainCamera is not { } camera)
        {
            return;
        }

        var group = Build(title ?? key);
        var shown = 0.0;
        while (shown < ShowSecond)
        {
            Follow(camera);
            var fade = Math.Min(shown, ShowSecond - shown) / FadeSecond;
            group.Alpha = (float)Math.Clamp(fade, 0.0, 1.0);
            if (await Frame.Next(FramePhase.EndOfFrame, ct).SuppressCancellationThrow())
            {
                return;
            }

            shown += Engine.Time.UnscaledDeltaTime;
        }

        Hide();
    }

    // A canvas of its own over the world, fitted to the view as the HUD's is, in the area's scene.
    private CanvasGroup Build(string title)
    {
        _banner = new GameObject("AreaTitle", Transform);
        var canvasObject = new GameObject("AreaTitleCanvas", _banner.Transform);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0f, -PlayerHudLayout.CanvasDistance);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = new Vector2(1280f, HudCanvasFitter.DesignHeight);
        canvas.Overlay = true;
        canvas.SortingOrder = PlayerHudLayout.SortingOrder - 1;
        var group = canvasObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        canvasObject.AddComponent<HudCanvasFitter>().Canvas = canvas;

        var box = UILayout.Child(canvasObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, Height), new Vector2(900f, 70f));
        ShownText = box.AddText(title, 52f, TitleColor);
        var line = UILayout.Child(canvasObject, "Line", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, Height - 42f), new Vector2(360f, 3f));
        line.AddComponent<Image>().Color = LineColor;
        return group;
    }

    private void Follow(Camera camera)
    {
        if (_banner is { IsDestroyed: false } banner)
        {
            banner.Transform.Position = camera.Transform.Position;
            banner.Transform.Rotation = camera.Transform.Rotation;
        }
    }

    private void Hide()
    {
        ShownText = null;
        if (_banner is { IsDestroyed: false } banner)
        {
            Destroy(banner);
        }

        _banner = null;
    }
}
