/*
 * Tests fades of an image's colour alpha and of a canvas group's alpha, with an optional skip flag
 * and cancellation. At four frames per fade one host step moves the alpha by 0.125 / 0.5 = 0.25,
 * so the tests compare exact values after a number of steps. The skip flag acts on a new press
 * during the fade, not on being held from the start.
 */
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.Tests.Core.Fades;

/// <summary>Each frame is 0.125 s; the fades last 0.5 s.</summary>
public sealed class FadeGraphicTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.125);
    private readonly ReactiveProperty<bool> _skip = new(false);
    private readonly Image _image;
    private readonly CanvasGroup _group;

    public FadeGraphicTests()
    {
        _host.Engine.Scenes.CreateScene("Fades");
        _image = new GameObject("label").AddComponent<Image>();
        _image.Color = new Color(0.2f, 0.4f, 0.6f, 0.9f);
        _group = new GameObject("panel").AddComponent<CanvasGroup>();
    }

    public void Dispose()
    {
        _skip.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_show_fades_the_alpha_linearly_and_leaves_the_colour_alone()
    {
        var fade = FadeGraphic.FadeToShow(_image, 0.5f).AsTask();
        // Read before any step: the call itself has already moved the alpha from 0.9 to the
        // starting 0.
        var alphas = new List<float> { _image.Color.A };
        for (var i = 0; i < 4; i++)
        {
            _host.Step();
            alphas.Add(_image.Color.A);
        }

        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], alphas);
        Assert.Equal((0.2f, 0.4f, 0.6f), (_image.Color.R, _image.Color.G, _image.Color.B));
    }

    [Fact]
    public void A_fade_of_no_duration_sets_the_end_at_once()
    {
        // Complete without a host step, so a caller sees the final alpha right after the call.
        Assert.True(FadeGraphic.FadeToHide(_group, 0f, _skip).IsCompletedSuccessfully);
        Assert.Equal(0f, _group.Alpha);
    }

    [Fact]
    public void A_skip_held_when_the_fade_starts_does_not_skip_it()
    {
        _skip.Value = true;
        var fade = FadeGraphic.FadeToHide(_group, 0.5f, _skip).AsTask();
        _host.Step(2);

        Assert.False(fade.IsCompleted);
        // Two frames in, the group is at 1 - 2 * 0.25 = 0.5, the normal course of the fade despite
        // the held flag.
        Assert.Equal(0.5f, _group.Alpha);
        _host.Step(2);
        Assert.True(fade.IsCompletedSuccessfully);
    }

    [Fact]
    public void Releasing_and_pressing_again_jumps_to_the_end_and_stays_there()
    {
        _skip.Value = true;
        var fade = FadeGraphic.FadeToShow(_image, 0.5f, _skip).AsTask();
        _host.Step();
        _skip.Value = false;
        // A frame passes with the flag released, so the next true counts as a new press.
        _host.Step();
        _skip.Value = true;
        _host.Step();

        Assert.True(fade.IsCompletedSuccessfully);
        // Three frames of plain fading would only reach 0.75, so the 1 comes from the skip. The
        // steps below show that no later frame writes an older value over it.
        Assert.Equal(1f, _image.Color.A);
        _host.Step(3);
        Assert.Equal(1f, _image.Color.A);
    }

    [Fact]
    public void Cancelling_cancels_the_fade_and_keeps_the_last_alpha()
    {
        using var cts = new CancellationTokenSource();
        var fade = FadeGraphic.FadeToHide(_group, 0.5f, _skip, cts.Token).AsTask();
        _host.Step();
        cts.Cancel();
        _host.Step(2);

        Assert.True(fade.IsCanceled);
        // One frame ran before the cancellation, giving 1 - 0.25 = 0.75. The two later steps
        // neither continue the fade nor jump to its end.
        Assert.Equal(0.75f, _group.Alpha);
    }
}
