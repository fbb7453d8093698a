using System.Numerics;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;

namespace Tolvane.Kirunes.Dialogues;

// Full or minified: once a frame the window measures how far its speaker stands and shrinks to its icon, with the
// arrow toward the speaker, beyond the threshold.
public sealed partial class KiruneDialogueSystem
{
    private const float ResizeSecond = 0.2f;
    private const float ArrowFadeSecond = 0.02f;

    // How far across the floor from the camera a speaker still stands in the viewer's own place.
    private const float OwnPlaceRadius = 0.6f;

    /// <summary>
    /// How far the current speaker stands from the window as <see cref="MinifyMeasure"/> judges it; 0 without a
    /// speaker (or, on the screen, without a camera).
    /// </summary>
    public float MeasureTalkerDistance()
    {
        if (!_currentTalkerTransform.IsAlive())
        {
            return 0f;
        }

        var talker = _currentTalkerTransform.Position;
        return MinifyMeasure == KiruneDialogueMinifyMeasure.Screen ? ScreenDistance(talker) : WorldDistance(talker);
    }

    /// <summary>Shrinks the window to its icon, then shows the arrow.</summary>
    public void MinifyWindow()
    {
        if (_isMinified)
        {
            return;
        }

        _isMinified = true;
        _changeWindowSizeSequence?.Kill();
        _changeWindowSizeSequence = MinifySequence().Play(_onDestroyCt);
    }

    /// <summary>Hides the arrow, then brings the window back around its icon.</summary>
    public void MagnifyWindow()
    {
        if (!_isMinified)
        {
            return;
        }

        _isMinified = false;
        _changeWindowSizeSequence?.Kill();
        _changeWindowSizeSequence = MagnifySequence().Play(_onDestroyCt);
    }

    // The tweens' closures live in methods of their own: captured in the callers, they would be allocated at every
    // call, each frame's judgement that changes nothing included.
    private TweenSequence MinifySequence()
    {
        var icon = Required(IconImage).RectTransform;
        var panel = Required(MainTextPanelCanvasGroup);
        var arrow = Required(ArrowContainerCanvasGroup);
        return new TweenSequence()
            .Append(Tweener.Vector3(() => new Vector3(icon.AnchoredPosition, 0f), v => icon.AnchoredPosition = new Vector2(v.X, v.Y), Vector3.Zero, ResizeSecond))
            .Join(Tweener.Float(() => panel.Alpha, v => panel.Alpha = v, 0f, ResizeSecond))
            .Append(Tweener.Float(() => arrow.Alpha, v => arrow.Alpha = v, 1f, ArrowFadeSecond));
    }

    private TweenSequence MagnifySequence()
    {
        var icon = Required(IconImage).RectTransform;
        var panel = Required(MainTextPanelCanvasGroup);
        var arrow = Required(ArrowContainerCanvasGroup);
        return new TweenSequence()
            .Append(Tweener.Float(() => arrow.Alpha, v => arrow.Alpha = v, 0f, ArrowFadeSecond))
            .Append(Tweener.Vector3(() => new Vector3(icon.AnchoredPosition, 0f), v => icon.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(_initIconPosition, 0f), ResizeSecond))
            .Join(Tweener.Float(() => panel.Alpha, v => panel.Alpha = v, 1f, ResizeSecond));
    }

    /// <summary>One judgement of the speaker's distance: minified beyond the threshold, full within it or without a speaker.</summary>
    public void UpdateWindowSize()
    {
        // A speaker whose object is gone counts as none.
        if (!_currentTalkerTransform.IsAlive())
        {
            MagnifyWindow();
            return;
        }

        if (MeasureTalkerDistance() > WindowMinifyMagnitudeThreshold)
        {
            MinifyWindow();
        }
        else
        {
            MagnifyWindow();
        }
    }

    private async ValueTask WindowSizeLoop()
    {
        while (!await Frame.Next(PlayerLoopTiming, _onDestroyCt).SuppressCancellationThrow())
        {
            UpdateWindowSize();
        }
    }

    // The offset across and up; depth counts only as the viewer sees it: the difference of the two distances from it.
    private float WorldDistance(Vector3 talker)
    {
        var canvas = Required(CanvasTransform).Position;
        var dx = talker.X - canvas.X;
        var dy = talker.Y - canvas.Y;
        var dz = 0f;
        if (LookByTransform.IsAlive())
        {
            var viewer = LookByTransform.Position;
            var d = MathF.Abs(Vector3.Distance(viewer, canvas) - Vector3.Distance(viewer, talker));
            dz = talker.Z > canvas.Z ? talker.Z - d - canvas.Z : talker.Z - (canvas.Z - d);
        }

        return new Vector3(dx, dy, dz).Length();
    }

    private float ScreenDistance(Vector3 talker)
    {
        if (Engine.Rendering.MainCamera is not { } camera)
        {
            return 0f;
        }

        // A speaker standing where the viewer stands is the viewer: her own lines, spoken from her place, would be out of
        // view below her, and are read in full.
        var offset = talker - camera.Transform.Position;
        if (new Vector2(offset.X, offset.Z).Length() < OwnPlaceRadius)
        {
            return 0f;
        }

        var window = Engine.Backend.Window;
        var point = camera.WorldToScreenPoint(talker);
        if (!(point.Z > 0f) || window.Width <= 0 || window.Height <= 0)
        {
            return float.PositiveInfinity;
        }

        var across = MathF.Abs((point.X / window.Width * 2f) - 1f);
        var up = MathF.Abs(1f - (point.Y / window.Height * 2f));
        return MathF.Max(across, up);
    }
}
