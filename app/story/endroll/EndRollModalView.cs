using System.Numerics;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Scenes.EndRoll;

/// <summary>
/// The credits: a column of sections filled from the table and measured once, then moved up through a fixed window
/// by the progress its timeline track gives, each line faded by its place in the window. The column hides at
/// progress 0. A window whose y scale is 0 cannot be rolled through: it is refused once, and the column stays still.
/// </summary>
public sealed class EndRollModalView : Behaviour
{
    public const string ZeroScaleMessage = "[EndRoll] The credits' window has a y scale of 0: the credits cannot roll through it.";

    private readonly List<EndRollModalContentsView> _activeContents = new();
    private (Vector3 Top, Vector3 Bottom) _verticalRange;
    private (Vector3 Top, Vector3 Bottom) _parentVerticalRange;
    private bool _started;

    public EndRollTableStringDatabase? Database { get; set; }

    /// <summary>Stacks the sections; its preferred height is the column's.</summary>
    public VerticalLayoutGroup? LayoutGroup { get; set; }

    /// <summary>The column that rolls.</summary>
    public RectTransform? RectTransform { get; set; }

    /// <summary>The fixed window the column rolls through.</summary>
    public RectTransform? OriginPoint { get; set; }

    /// <summary>The progress, 0 to 1.</summary>
    public float Level { get; private set; }

    /// <summary>The section slots, in order.</summary>
    public EndRollModalContentsView[] ContentsViews { get; set; } = [];

    public CanvasGroup? OwnCanvasGroup { get; set; }

    /// <summary>True once filled and measured.</summary>
    public bool IsPreformed { get; private set; }

    /// <summary>True when the window was refused: nothing rolls.</summary>
    public bool IsRefused { get; private set; }

    public (Vector3 Top, Vector3 Bottom) VerticalRange => _verticalRange;

    public (Vector3 Top, Vector3 Bottom) ParentVerticalRange => _parentVerticalRange;

    protected override void Start() => _started = true;

    /// <summary>Fills and measures the column once the view has started; a window of y scale 0 is refused here, once.</summary>
    public async ValueTask InvokePreFormTask()
    {
        if (OriginPoint is { } window && !IsUsableScale(window.Transform.LocalScale.Y))
        {
            IsRefused = true;
            Engine.Console.LogError(ZeroScaleMessage);
            return;
        }

        await OnRunTimePreform();
    }

    public static bool IsUsableScale(float scaleY) => scaleY != 0f && float.IsFinite(scaleY);

    public async ValueTask OnRunTimePreform()
    {
        var token = DestroyCancellationToken;
        while (!_started)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }

        OnPreform().Forget();
    }

    public async ValueTask OnPreform()
    {
        UpdateContents();
        if (await PreFormChildren().SuppressCancellationThrow())
        {
            return;
        }

        PreformSize();
        if (RectTransform is { } column)
        {
            _verticalRange = GetVerticalRange(column);
        }

        if (OriginPoint is { } window)
        {
            _parentVerticalRange = GetVerticalRange(window);
        }

        IsPreformed = true;
    }

    /// <summary>Slot k shows table k in the current language; slots past the tables are switched off, tables past the slots not shown.</summary>
    public void UpdateContents()
    {
        var tables = Database?.EndRollTables ?? [];
        for (var k = 0; k < ContentsViews.Length; k++)
        {
            var slot = ContentsViews[k];
            var shown = k < tables.Length;
            slot.GameObject.SetActive(shown);
            if (shown)
            {
                slot.UpdateContentsBy(tables[k].TitleText, tables[k].ContentsText);
            }
        }
    }

    /// <summary>The slots one after another, a frame each.</summary>
    public async ValueTask PreFormChildren()
    {
        var token = DestroyCancellationToken;
        foreach (var slot in ContentsViews)
        {
            await slot.OnPreForm(token);
        }
    }

    public void PreformSize()
    {
        if (RectTransform is { } column && LayoutGroup is { } group)
        {
            column.SetSizeWithCurrentAnchors(1, LayoutUtility.GetPreferredSize(group.RectTransform, 1));
        }
    }

    /// <summary>Rolls to <paramref name="progress"/>: hidden at exactly 0, shown above it, moved and faded.</summary>
    public void UpdateProgress(float progress)
    {
        Level = progress;
        if (OwnCanvasGroup is { } group)
        {
            group.Alpha = progress == 0f ? 0f : 1f;
        }

        UpdateOwnPos();
        UpdateChildrenDisplay();
    }

    /// <summary>
    /// The column's y offset: 0 (its top at the window's bottom) at progress 0, and at 1 the window's height, its world y
    /// and the measured column height in the window's units, so its last line has left the top.
    /// </summary>
    public void UpdateOwnPos()
    {
        if (IsRefused || RectTransform is not { } column || OriginPoint is not { } window)
        {
            return;
        }

        column.AnchoredPosition = column.AnchoredPosition with { Y = float.Lerp(0f, EndOffset(), Math.Clamp(Level, 0f, 1f)) };
    }

    /// <summary>Where the column stops at progress 1, in the window's units; 0 for a refused window.</summary>
    public float EndOffset()
    {
        if (OriginPoint is not { } window || !IsUsableScale(window.Transform.LocalScale.Y))
        {
            return 0f;
        }

        var height = Vector3.Distance(_verticalRange.Top, _verticalRange.Bottom);
        return window.GetCanvasRect().Height + window.Transform.Position.Y + (height / window.Transform.LocalScale.Y);
    }

    public void UpdateChildrenDisplay()
    {
        if (RectTransform is not { } column)
        {
            return;
        }

        _activeContents.Clear();
        column.GameObject.GetComponentsInChildren(_activeContents);
        foreach (var contents in _activeContents)
        {
            contents.OnUpdatePosition(_parentVerticalRange.Top, _parentVerticalRange.Bottom);
        }
    }

    /// <summary>Nothing in the game calls it: the same as <see cref="UpdateChildrenDisplay"/>.</summary>
    public void OnUpdatePos() => UpdateChildrenDisplay();

    /// <summary>The rect's world top centre and bottom centre; a fresh corner buffer each call.</summary>
    public static (Vector3 Top, Vector3 Bottom) GetVerticalRange(RectTransform rect) => EndRollEdgeFade.GetVerticalRange(rect, new Vector3[4]);
}
