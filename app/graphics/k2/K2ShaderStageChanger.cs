/*
 * Steps a global shader keyword through the K2 stages and shows the choice on screen. Start clears
 * the stage keywords, makes a pager over the stages, opens page 0 and only then listens to the
 * buttons. Clicks go to the pager, while OnUpdatePage applies a page: it sets the buttons, swaps
 * the keyword and rewrites the texts. The current stage is remembered here, because the swap turns
 * off just that one keyword.
 */
using App.Localizations;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Graphics.K2;

/// <summary>
/// An on-screen pager of the K2 shaders' stage palettes: two buttons step the one global stage keyword from none
/// through "Stage1" to "Stage11", wrapping at both ends, and two texts show the keyword and the stage's name.
/// </summary>
public sealed class K2ShaderStageChanger : Behaviour, IPagerControlTarget, IPrefabComponent<K2ShaderStageChanger>
{
    public const string DefaultButtonText = "Default";

    /// <summary>
    /// Page indices are cast straight to stages, so the enum's values must run from 0 without gaps.
    /// </summary>
    private static readonly int StageCount = Enum.GetValues<K2ShaderStageType>().Length;

    private readonly CompositeDisposable _disposables = new();
    private Button? _nextStageButton;
    private Button? _prevStageButton;
    /// <summary>
    /// Looked up by stage number, so the order must follow the enum; a stage past the end shows an
    /// empty name.
    /// </summary>
    private LocalizeLargeStringTable[] _stageNameTexts = [];
    private Text? _buttonText;
    private Text? _stageNameText;
    private K2ShaderStageType _currentStageType = K2ShaderStageType.Stage0;
    /// <summary>
    /// Null until Start has run.
    /// </summary>
    private PagerController? _pager;

    public K2ShaderStageType CurrentStageType => _currentStageType;

    public PagerController? Pager => _pager;

    public static void DescribePrefabFields(PrefabFields<K2ShaderStageChanger> fields) => fields
        .Reference<Button>("nextStageButton", static (c, v) => c._nextStageButton = v)
        .Reference<Button>("prevStageButton", static (c, v) => c._prevStageButton = v)
        .Data("stageNameTexts", GraphicsPrefabJsonContext.Default.LocalizeLargeStringTableArray, static (c, v) => c._stageNameTexts = v)
        .Reference<Text>("buttonText", static (c, v) => c._buttonText = v)
        .Reference<Text>("stageNameText", static (c, v) => c._stageNameText = v);

    /// <summary>Sets what a pager made in code has instead of prefab fields.</summary>
    public void Configure(Button? next, Button? prev, IReadOnlyList<LocalizeLargeStringTable> stageNameTexts, Text? buttonText, Text? stageNameText)
    {
        ArgumentNullException.ThrowIfNull(stageNameTexts);
        // Start subscribes to the buttons held at that moment, so buttons set later get no click
        // handling.
        _nextStageButton = next;
        _prevStageButton = prev;
        _stageNameTexts = [.. stageNameTexts];
        _buttonText = buttonText;
        _stageNameText = stageNameText;
    }

    public void OnUpdatePage(int pageIndex)
    {
        if (_nextStageButton is { } next)
        {
            // Off on page 11, as the previous button is on page 0; with the click filter in Start,
            // the buttons stop at both ends.
            next.Interactable = pageIndex < StageCount - 1;
        }

        if (_prevStageButton is { } prev)
        {
            prev.Interactable = pageIndex > 0;
        }

        SetShaderKeywordBy(pageIndex);
        var keyword = _currentStageType.GetString();
        if (_buttonText is { } button)
        {
            button.Content = keyword.Length == 0 ? DefaultButtonText : keyword;
        }

        if (_stageNameText is { } name)
        {
            var index = (int)_currentStageType;
            name.Content = index < _stageNameTexts.Length ? _stageNameTexts[index].GetCurrentLocaleString() ?? string.Empty : string.Empty;
        }
    }

    /// <summary>Turns the current stage's keyword off and that of stage <paramref name="index"/> on: one at most, none for the default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such stage.</exception>
    public void SetShaderKeywordBy(int index)
    {
        // GetString throws for an unknown stage before anything is changed, so a bad index leaves
        // keyword and field as they were. Going from 2 to 3 disables "Stage2", then enables
        // "Stage3".
        var next = (K2ShaderStageType)index;
        var keyword = next.GetString();
        var graphics = Engine.Rendering.Graphics;
        var current = _currentStageType.GetString();
        if (current.Length > 0)
        {
            graphics.DisableKeyword(current);
        }

        _currentStageType = next;
        if (keyword.Length > 0)
        {
            graphics.EnableKeyword(keyword);
        }
    }

    /// <summary>
    /// Leaves the remembered stage alone, so CurrentStageType can name a stage whose keyword this
    /// has turned off.
    /// </summary>
    public void DisableAllStageKeyword()
    {
        var graphics = Engine.Rendering.Graphics;
        foreach (var stage in Enum.GetValues<K2ShaderStageType>())
        {
            graphics.DisableKeyword(stage.GetString());
        }
    }

    protected override void Start()
    {
        // The keywords are global and may be on before this pager starts, and the swap in
        // SetShaderKeywordBy would miss them.
        DisableAllStageKeyword();
        _pager = new PagerController(StageCount, this);
        _pager.OpenPage(0);
        // A missing button skips its whole chain. The filter drops clicks that arrive while the
        // button is not interactable, and the pager must exist by now because the handlers use it.
        _nextStageButton?.OnClick.Where(this, static (_, c) => c._nextStageButton!.Interactable).Subscribe(this, static (_, c) => c._pager!.ToNextPage()).AddTo(_disposables);
        _prevStageButton?.OnClick.Where(this, static (_, c) => c._prevStageButton!.Interactable).Subscribe(this, static (_, c) => c._pager!.ToPrevPage()).AddTo(_disposables);
    }

    protected override void OnDestroy()
    {
        // Ends the click subscriptions, so no later click reaches the pager through this object.
        _disposables.Dispose();
        base.OnDestroy();
    }
}
