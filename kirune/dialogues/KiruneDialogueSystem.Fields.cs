using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using Tolvane.Kirunes.Dialogues.Animations;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>How the window judges that its speaker stands too far off and shrinks to its icon.</summary>
public enum KiruneDialogueMinifyMeasure
{
    /// <summary>The world offset between the speaker and the window's canvas (depth only as seen from <c>lookByTransform</c>).</summary>
    World = 0,

    /// <summary>
    /// Where the speaker falls on the screen: how far from its middle, the larger of the across and up shares of half the
    /// view (1 at the view's edges); a speaker behind the camera is farther than any threshold. The desktop's window,
    /// which stands in front of the camera, minifies so when its speaker leaves the view.
    /// </summary>
    Screen = 1,
}

// The authored parts and values, as the window's prefab sets them.
public sealed partial class KiruneDialogueSystem : IPrefabComponent<KiruneDialogueSystem>
{
    private float _charDisplayPerSecond;
    private float _endIntervalSecondOnAuto = 2f;
    private float _toggleWindowOpenDurationSecond = 0.2f;
    private float _selectionItemDisplayDelaySecond = 0.05f;
    private float _windowMinifyMagnitudeThreshold;
    private float _selectionsMargin;
    private IReadOnlyList<KiruneDialogueSelectionItem> _selectionsItems = [];
    private IReadOnlyList<KiruneDialogueWindowSpriteInfo> _windowSprites = [];
    private IReadOnlyList<IKiruneDialogueAnimationProcessor?> _customDialogueAnimationProcessors = [];

    /// <summary>The canvas whose world position is compared with the speaker's.</summary>
    public Transform? CanvasTransform { get; set; }

    /// <summary>The canvas of the frame, icon, name and choices.</summary>
    public Canvas? MainCanvas { get; set; }

    /// <summary>The canvas of the line's text, always sorted one above <see cref="MainCanvas"/>.</summary>
    public Canvas? MainTextCanvas { get; set; }

    /// <summary>The line panel (frame, name, icon, text); its rect is what a line animation on the text window moves.</summary>
    public GameObject? DefaultPanel { get; set; }

    public GameObject? SelectionPanel { get; set; }

    /// <summary>The alpha of the whole window, faded by <see cref="Open"/> and <see cref="Close"/>.</summary>
    public CanvasGroup? CommonCanvasGroup { get; set; }

    public CanvasGroup? DefaultCanvasGroup { get; set; }

    public CanvasGroup? SelectionCanvasGroup { get; set; }

    /// <summary>The alpha of the text area (frame, name, text), faded out while the window is minified.</summary>
    public CanvasGroup? MainTextPanelCanvasGroup { get; set; }

    public Text? NameText { get; set; }

    public Text? MainText { get; set; }

    /// <summary>The window frame; its texture and colour follow the line.</summary>
    public Image? WindowImage { get; set; }

    /// <summary>The talker's face icon.</summary>
    public Image? IconImage { get; set; }

    /// <summary>The phase of the frame at which the window judges its speaker's distance.</summary>
    public FramePhase PlayerLoopTiming { get; set; } = FramePhase.Update;

    /// <summary>The alpha of the arrow to the speaker, shown only while minified.</summary>
    public CanvasGroup? ArrowContainerCanvasGroup { get; set; }

    public TargetArrowIndicator? TargetArrowIndicator { get; set; }

    /// <summary>The answer buttons, top to bottom.</summary>
    public IReadOnlyList<KiruneDialogueSelectionItem> SelectionsItems
    {
        get => _selectionsItems;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count < SelectionCapacity || value.Any(static i => i is null))
            {
                throw new ArgumentException($"A dialogue window has {SelectionCapacity} answer buttons (at least), every one set; this one has {value.Count(static i => i is not null)}.", nameof(value));
            }

            _selectionsItems = value;
        }
    }

    /// <summary>The vertical gap between answer buttons, in canvas units.</summary>
    public float SelectionsMargin
    {
        get => _selectionsMargin;
        set => _selectionsMargin = NotNegative(value, nameof(SelectionsMargin), "canvas units");
    }

    /// <summary>The main canvas's order while a line shows in the foreground (over the scenario's blinder).</summary>
    public int ForegroundCanvasSortingOrder { get; set; } = 20;

    /// <summary>The frames a line chooses by its <c>windowSpriteId</c>.</summary>
    public IReadOnlyList<KiruneDialogueWindowSpriteInfo> WindowSprites
    {
        get => _windowSprites;
        set => _windowSprites = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How far the speaker may stand before the window shrinks to its icon (only a greater distance does), in the units of <see cref="MinifyMeasure"/>.</summary>
    public float WindowMinifyMagnitudeThreshold
    {
        get => _windowMinifyMagnitudeThreshold;
        set => _windowMinifyMagnitudeThreshold = NotNegative(value, nameof(WindowMinifyMagnitudeThreshold), "units");
    }

    public KiruneDialogueMinifyMeasure MinifyMeasure { get; set; }

    /// <summary>The fade time of <see cref="Open"/> and <see cref="Close"/>.</summary>
    public float ToggleWindowOpenDurationSecond
    {
        get => _toggleWindowOpenDurationSecond;
        set => _toggleWindowOpenDurationSecond = NotNegative(value, nameof(ToggleWindowOpenDurationSecond), "seconds");
    }

    /// <summary>The stagger between answer buttons appearing and disappearing.</summary>
    public float SelectionItemDisplayDelaySecond
    {
        get => _selectionItemDisplayDelaySecond;
        set => _selectionItemDisplayDelaySecond = NotNegative(value, nameof(SelectionItemDisplayDelaySecond), "seconds");
    }

    /// <summary>The viewer (the player's head); when set, depth differences are judged from it.</summary>
    public Transform? LookByTransform { get; set; }

    /// <summary>The pause after the reveal before an auto-played or skip-restricted line ends.</summary>
    public float EndIntervalSecondOnAuto
    {
        get => _endIntervalSecondOnAuto;
        set => _endIntervalSecondOnAuto = NotNegative(value, nameof(EndIntervalSecondOnAuto), "seconds");
    }

    /// <summary>The icon that invites the player to go on.</summary>
    public Image? ToNextIcon { get; set; }

    public Image? AutoPlayIcon { get; set; }

    /// <summary>The desktop's name of the key that advances, under <see cref="ToNextIcon"/>.</summary>
    public Text? ToNextKeyCaption { get; set; }

    public DialogueWindowSkipIcon? DefaultSkipIcon { get; set; }

    public DialogueWindowSkipIcon? OnAutoPlaySkipIcon { get; set; }

    /// <summary>The game's own line animations, by custom animation id.</summary>
    public IReadOnlyList<IKiruneDialogueAnimationProcessor?> CustomDialogueAnimationProcessors
    {
        get => _customDialogueAnimationProcessors;
        set => _customDialogueAnimationProcessors = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Seconds per character of the reveal, unless a line gives its own: a line takes its character count times this
    /// (0.05 reveals twenty characters a second; 0 shows the whole line at once).
    /// </summary>
    public float CharDisplayPerSecond
    {
        get => _charDisplayPerSecond;
        set => _charDisplayPerSecond = NotNegative(value, nameof(CharDisplayPerSecond), "seconds per character");
    }

    public static void DescribePrefabFields(PrefabFields<KiruneDialogueSystem> fields) => fields
        .Reference<Transform>("canvasTransform", static (c, v) => c.CanvasTransform = v)
        .Reference<Canvas>("mainCanvas", static (c, v) => c.MainCanvas = v)
        .Reference<Canvas>("mainTextCanvas", static (c, v) => c.MainTextCanvas = v)
        .Reference<GameObject>("defaultPanel", static (c, v) => c.DefaultPanel = v)
        .Reference<GameObject>("selectionPanel", static (c, v) => c.SelectionPanel = v)
        .Reference<CanvasGroup>("commonCanvasGroup", static (c, v) => c.CommonCanvasGroup = v)
        .Reference<CanvasGroup>("defaultCanvasGroup", static (c, v) => c.DefaultCanvasGroup = v)
        .Reference<CanvasGroup>("selectionCanvasGroup", static (c, v) => c.SelectionCanvasGroup = v)
        .Reference<CanvasGroup>("mainTextPanelCanvasGroup", static (c, v) => c.MainTextPanelCanvasGroup = v)
        .Reference<Text>("nameText", static (c, v) => c.NameText = v)
        .Reference<Text>("mainText", static (c, v) => c.MainText = v)
        .Reference<Image>("windowImage", static (c, v) => c.WindowImage = v)
        .Reference<Image>("iconImage", static (c, v) => c.IconImage = v)
        .Enum<FramePhase>("playerLoopTiming", static (c, v) => c.PlayerLoopTiming = v)
        .Reference<CanvasGroup>("arrowContainerCanvasGroup", static (c, v) => c.ArrowContainerCanvasGroup = v)
        .Reference<TargetArrowIndicator>("targetArrowIndicator", static (c, v) => c.TargetArrowIndicator = v)
        .References<KiruneDialogueSelectionItem>("selectionsItems", static (c, v) => c.SelectionsItems = v!)
        .Float("selectionsMargin", static (c, v) => c.SelectionsMargin = v)
        .Int("foregroundCanvasSortingOrder", static (c, v) => c.ForegroundCanvasSortingOrder = v)
        .Data("windowSprites", KiruneDialogueJsonContext.Default.KiruneDialogueWindowSpriteInfoArray, static (c, v) => c.WindowSprites = v)
        .Float("windowMinifyMagnitudeThreshold", static (c, v) => c.WindowMinifyMagnitudeThreshold = v)
        .Enum<KiruneDialogueMinifyMeasure>("minifyMeasure", static (c, v) => c.MinifyMeasure = v)
        .Float("toggleWindowOpenDurationSecond", static (c, v) => c.ToggleWindowOpenDurationSecond = v)
        .Float("selectionItemDisplayDelaySecond", static (c, v) => c.SelectionItemDisplayDelaySecond = v)
        .Reference<Transform>("lookByTransform", static (c, v) => c.LookByTransform = v)
        .Float("endIntervalSecondOnAuto", static (c, v) => c.EndIntervalSecondOnAuto = v)
        .Reference<Image>("toNextIcon", static (c, v) => c.ToNextIcon = v)
        .Reference<Image>("autoPlayIcon", static (c, v) => c.AutoPlayIcon = v)
        .Reference<Text>("toNextKeyCaption", static (c, v) => c.ToNextKeyCaption = v)
        .Reference<DialogueWindowSkipIcon>("defaultSkipIcon", static (c, v) => c.DefaultSkipIcon = v)
        .Reference<DialogueWindowSkipIcon>("onAutoPlaySkipIcon", static (c, v) => c.OnAutoPlaySkipIcon = v)
        .References<CustomKiruneDialogueAnimationProcessor>("customDialogueAnimationProcessors", static (c, v) => c.CustomDialogueAnimationProcessors = v)
        .Float("charDisplayPerSecond", static (c, v) => c.CharDisplayPerSecond = v);

    private static float NotNegative(float value, string name, string unit)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is zero or more {unit}.");
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(KiruneDialogueWindowSpriteInfo[]))]
internal sealed partial class KiruneDialogueJsonContext : JsonSerializerContext;
