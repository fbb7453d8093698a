/*
 * Checks when the dialogue window shrinks to its icon and where its arrow points. Each test places
 * a speaker, starts a line with that speaker as the talker, steps one second of frames on the
 * headless host and only then reads the window's state. The first two tests keep the minify
 * measure the window starts with; the last switches to the world measure and sets its own
 * threshold and viewer. xUnit builds a new instance for each case, so moving or destroying a
 * speaker never reaches another case.
 */
using System.Numerics;
using Platform.Engine;
using Tolvane.Kirunes.Dialogues;

namespace Kirune.Tests;

/// <summary>The window shrinks to its icon while its speaker stands far off, and the arrow turns toward the speaker.</summary>
public sealed class DialogueWindowSizeTests : IDisposable
{
    private readonly DialogueWindowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Angles run counterclockwise in degrees from the right: 0 right, 90 up, 180 left. A null
    /// angle marks a row that stays full size, where the arrow isn't checked.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float?> OnScreen => new()
    {
        // what, the speaker's position (the camera at the origin looks down −Z), minified, the arrow's angle
        { "in the middle of the view", 0f, 0f, -3f, false, null },
        { "near the edge but inside", 3.5f, 0f, -8f, false, null },
        { "off to the right", 12f, 0f, -3f, true, 0f },
        { "above", 0f, 12f, -3f, true, 90f },
        { "off to the left", -12f, 0f, -3f, true, 180f },
        { "behind the camera, to its right: turn right", 1f, 0f, 4f, true, 0f },
        { "at the viewer's own feet: her own line", 0f, -1.6f, 0f, false, null },
        { "just beside her feet", 0.3f, -1.5f, 0.3f, false, null },
    };

    [Theory]
    [MemberData(nameof(OnScreen))]
    public void On_the_screen_a_speaker_out_of_view_minifies_the_window_and_the_arrow_points_its_way(string what, float x, float y, float z, bool minified, float? angle)
    {
        var speaker = _rig.Speaker(new Vector3(x, y, z));
        _rig.Play(WindowLines.Line("over here"), talker: speaker);
        _rig.Host.StepSeconds(1);

        Assert.True(minified == _rig.Window.IsMinified, what);
        // The exact 0 and 1 require both fades to be over within the second stepped above.
        Assert.Equal(minified ? 1f : 0f, _rig.Window.ArrowContainerCanvasGroup!.Alpha);
        Assert.Equal(minified ? 0f : 1f, _rig.Window.MainTextPanelCanvasGroup!.Alpha);
        if (angle is { } expected)
        {
            var turned = _rig.Window.TargetArrowIndicator!.CurrentAngle;
            // C#'s % keeps the sign of its left side, so 360 is added before the second %. An
            // arrow at -0.5 with 0 expected gives 359.5, and the shorter way round, 0.5, passes.
            var off = (((turned - expected) % 360f) + 360f) % 360f;
            Assert.True(MathF.Min(off, 360f - off) < 1f, $"{what}: the arrow points at {turned}°");
        }
    }

    [Fact]
    public void A_speaker_coming_back_into_view_or_gone_brings_the_window_back_around_its_icon()
    {
        var speaker = _rig.Speaker(new Vector3(12f, 0f, -3f));
        _rig.Play(WindowLines.Line("over here"), talker: speaker);
        _rig.Host.StepSeconds(1);
        var iconMinified = _rig.Window.IconImage!.RectTransform.AnchoredPosition;
        _rig.Host.Run(() => speaker.Position = new Vector3(0f, 0f, -3f));
        _rig.Host.StepSeconds(1);
        // Captured now, because the next move changes the live window again.
        var back = (_rig.Window.IsMinified, _rig.Window.IconImage.RectTransform.AnchoredPosition);
        _rig.Host.Run(() => speaker.Position = new Vector3(-12f, 0f, -3f));
        _rig.Host.StepSeconds(1);
        var awayAgain = _rig.Window.IsMinified;
        // Destroyed while the window is still minified, so the last assertion shows a real return
        // to full size.
        _rig.Host.Run(() => EngineObject.Destroy(speaker.GameObject));
        _rig.Host.StepSeconds(1);

        Assert.Equal(Vector2.Zero, iconMinified);
        Assert.False(back.IsMinified);
        Assert.NotEqual(Vector2.Zero, back.AnchoredPosition);
        Assert.True(awayAgain);
        Assert.False(_rig.Window.IsMinified);
    }

    [Theory]
    [InlineData(0.5f, 0f, false, false)]
    [InlineData(2f, 0f, false, true)]

    // Straight behind the window, farther off: depth counts only as seen from the viewer, and without one not at all.
    [InlineData(0f, -5f, false, false)]
    [InlineData(0f, -5f, true, false)]

    // Behind the viewer: the difference of the two distances from it leaves 1.2 m of depth.
    [InlineData(0f, 5f, false, false)]
    [InlineData(0f, 5f, true, true)]
    public void In_the_world_the_offset_from_the_canvas_beyond_the_threshold_minifies(float across, float depth, bool lookByCamera, bool minified)
    {
        _rig.Window.MinifyMeasure = KiruneDialogueMinifyMeasure.World;
        _rig.Window.WindowMinifyMagnitudeThreshold = 1f;
        _rig.Window.LookByTransform = lookByCamera ? _rig.Camera.Transform : null;
        var canvas = _rig.Host.Run(() => _rig.Window.CanvasTransform!.Position);
        // Rows are offsets from the canvas, not world positions: 2 across exceeds the threshold of
        // 1 and minifies, 0.5 doesn't.
        var speaker = _rig.Speaker(canvas + new Vector3(across, 0f, depth));
        _rig.Play(WindowLines.Line("over here"), talker: speaker);
        _rig.Host.StepSeconds(1);

        Assert.Equal(minified, _rig.Window.IsMinified);
    }
}
