using System.Numerics;
using System.Text.Json.Serialization;
using App.Localizations;
using App.Scenes.Title.UI;
using App.Systems;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// The Zevodad's letter, read in front of the player: a sheet of paper with its heading, its lines and its signature
/// in the player's language. It is invisible when made; its fades drive the whole letter's alpha.
/// </summary>
public sealed class ZevodadLetterView : Behaviour, IPrefabComponent<ZevodadLetterView>
{
    public static readonly Vector2 SheetSize = new(760f, 600f);
    private static readonly Color PaperColor = new(0.93f, 0.88f, 0.76f);
    private static readonly Color InkColor = new(0.23f, 0.16f, 0.09f);

    private CanvasGroup? _canvasGroup;
    private float _fadeDurationSecond;
    private ZevodadLetterText _letter = new();

    public CanvasGroup? CanvasGroup => _canvasGroup;

    public float FadeDurationSecond => _fadeDurationSecond;

    public ZevodadLetterText Letter => _letter;

    public static void DescribePrefabFields(PrefabFields<ZevodadLetterView> fields) => fields
        .Reference<CanvasGroup>("canvasGroup", static (c, v) => c._canvasGroup = v)
        .Float("fadeDurationSecond", static (c, v) => c._fadeDurationSecond = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A fade lasts 0 seconds or more."))
        .Data("letter", LetterJsonContext.Default.ZevodadLetterText, static (c, v) => c._letter = v);

    /// <summary>From its alpha now to 1, linearly over the fade time; cancelled, it stays where it is.</summary>
    public ValueTask PlayShowAnimation(CancellationToken token) => Fade(1f, token);

    /// <summary>From its alpha now to 0 in the same way.</summary>
    public ValueTask PlayHideAnimation(CancellationToken token) => Fade(0f, token);

    protected override void Awake()
    {
        var group = _canvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Build();
    }

    // The letter's text is set once the view is made, after its labels first read it.
    protected override void Start()
    {
        foreach (var label in GameObject.GetComponentsInChildren<LocalizedLabel>(includeInactive: true))
        {
            label.Refresh();
        }
    }

    private async ValueTask Fade(float to, CancellationToken token)
    {
        var group = _canvasGroup!;
        var from = group.Alpha;
        if (_fadeDurationSecond <= 0f)
        {
            group.Alpha = to;
            return;
        }

        var elapsed = 0f;
        while (elapsed < _fadeDurationSecond)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() || group.IsDestroyed)
            {
                return;
            }

            elapsed = MathF.Min(elapsed + Time.DeltaTime, _fadeDurationSecond);
            group.Alpha = from + ((to - from) * (elapsed / _fadeDurationSecond));
        }
    }

    private void Build()
    {
        var root = ModalUi.ViewRoot(GameObject);
        var sheet = UILayout.Child(root, "Sheet", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, SheetSize);
        sheet.AddComponent<Image>().Color = PaperColor;
        UILayout.Child(sheet, "Rule", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 205f), new Vector2(-120f, 2f)).AddComponent<Image>().Color = new Color(0.72f, 0.62f, 0.44f);
        Line(sheet, "Heading", () => _letter.Of(_letter.Title), 34f, new Vector2(0f, 240f), new Vector2(680f, 60f), TextAlignment.MiddleCenter);
        Line(sheet, "Body", () => _letter.Of(_letter.Body), 27f, new Vector2(0f, 20f), new Vector2(660f, 340f), TextAlignment.MiddleLeft).WordWrap = true;
        Line(sheet, "Signature", () => _letter.Of(_letter.Signature), 28f, new Vector2(140f, -240f), new Vector2(380f, 50f), TextAlignment.MiddleRight);
    }

    private static Text Line(GameObject sheet, string name, Func<string?> source, float size, Vector2 position, Vector2 box, TextAlignment alignment)
        => ModalUi.Label(sheet, name, source, size, position, box, alignment, InkColor);
}

/// <summary>The letter's three parts, each in the eight languages by language id (ja, en, zh-Hans, ko, fr, de, es, it).</summary>
public sealed class ZevodadLetterText
{
    public string[] Title { get; init; } = [];

    public string[] Body { get; init; } = [];

    public string[] Signature { get; init; } = [];

    /// <summary>The part in the player's language; English where that one is missing.</summary>
    public string? Of(string[] texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var id = GameMaster.Instance.CurrentLocale.GetLocaleId();
        return id < texts.Length && !string.IsNullOrEmpty(texts[id]) ? texts[id] : texts.Length > 1 ? texts[1] : null;
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ZevodadLetterText))]
internal sealed partial class LetterJsonContext : JsonSerializerContext;
