/*
 * Fades material values on a figure of two renderers that share one material and reads back what
 * each would draw. The constructor builds the figure, Start launches the chosen form of fade, the
 * tests step the host's clock, and Drawn looks in the renderer's property block first and in the
 * shared material second. The shared level of 0.25 is also the start of the fades, and it is
 * compared again at the end to show that a fade did not write into the material.
 */
using System.Numerics;
using App.Stories.Animations;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Story;

/// <summary>
/// The effector's fades in each form over good and bad durations, with time running and stopped; values go into each
/// renderer's own property block and the shared material is never touched.
/// </summary>
public sealed class MaterialEffectorTests : IDisposable
{
    private const string Level = "_Level";
    private const string Tint = "_Tint";

    private readonly GameHost _host = GameHost.Create();
    private readonly Material _shared = new();
    private readonly MeshRenderer[] _renderers;
    private readonly MaterialEffector _effector;

    public MaterialEffectorTests()
    {
        _shared.SetFloat(Level, 0.25f);
        (_renderers, _effector) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Stage");
            var root = new GameObject("Figure");
            var renderers = Enumerable.Range(0, 2).Select(i =>
            {
                var renderer = new GameObject($"Part{i}", root.Transform).AddComponent<MeshRenderer>();
                renderer.SharedMaterial = _shared;
                return renderer;
            }).ToArray();
            var effector = root.AddComponent<MaterialEffector>();
            effector.TargetRenderers = [.. renderers];
            return (renderers, effector);
        });
    }

    /// <summary>
    /// ByCurrentValue passes only an end value and leaves the start to the effector, while the
    /// other two name both.
    /// </summary>
    public enum Form
    {
        Array,
        Single,
        ByCurrentValue,
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Durations of 0, -1 and NaN must finish within the starting call, even at time scale 0, where
    /// waiting for time to pass would not end. NaN has rows of its own because every ordered
    /// comparison with it is false, so a check for duration &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(Form.Array, 1f, 1f, false)]
    [InlineData(Form.Single, 1f, 1f, false)]
    [InlineData(Form.ByCurrentValue, 1f, 1f, false)]
    [InlineData(Form.Array, 0f, 1f, true)]
    [InlineData(Form.Single, 0f, 1f, true)]
    [InlineData(Form.ByCurrentValue, 0f, 1f, true)]
    [InlineData(Form.Array, -1f, 1f, true)]
    [InlineData(Form.Single, -1f, 1f, true)]
    [InlineData(Form.ByCurrentValue, -1f, 1f, true)]
    [InlineData(Form.Array, float.NaN, 1f, true)]
    [InlineData(Form.Single, float.NaN, 1f, true)]
    [InlineData(Form.ByCurrentValue, float.NaN, 1f, true)]
    [InlineData(Form.Array, 0f, 0f, true)]
    [InlineData(Form.Single, 0f, 0f, true)]
    [InlineData(Form.ByCurrentValue, 0f, 0f, true)]
    public void A_fade_ends_on_its_end_values_and_a_duration_that_is_no_length_sets_them_at_once(Form form, float duration, float timeScale, bool atOnce)
    {
        _host.Run(() => _host.Engine.Time.TimeScale = timeScale);
        // Turned into a Task once, so that the fade's state can be read again after later frames,
        // which a ValueTask does not promise.
        var fade = _host.Run(() => Start(form, duration, CancellationToken.None).AsTask());
        Assert.Equal(atOnce, fade.IsCompleted);
        if (!atOnce)
        {
            _host.Step(2);
            var midway = Drawn(0, Level);
            // The bounds leave out both the start, 0.25, and the end, 1, so the value must be on
            // its way.
            Assert.InRange(midway, 0.26f, 0.99f);
            _host.StepSeconds(1.2);
            Assert.True(fade.IsCompletedSuccessfully);
        }

        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(1f, Drawn(i, Level)));
        Assert.Equal(0.25f, _shared.GetFloat(Level));
        // Only the array form carries a tint, which must have gone from red to blue on the second
        // renderer too.
        if (form == Form.Array)
        {
            Assert.Equal(new Color(0f, 0f, 1f, 1f), Block(1).GetColor(Tint));
        }
    }

    [Fact]
    public void Stopped_time_holds_a_fade_where_it_is_and_a_cancellation_ends_it_there_without_an_error()
    {
        using var cancel = new CancellationTokenSource();
        var fade = _host.Run(() => Start(Form.Single, 1f, cancel.Token).AsTask());
        _host.StepSeconds(0.3);
        _host.Run(() => _host.Engine.Time.TimeScale = 0f);
        // The value reached after about 0.3 s must survive thirty frames at time scale 0 and then
        // the cancellation, neither jumping to 1 nor falling back to 0.25.
        var held = Drawn(0, Level);
        _host.Step(30);
        Assert.Equal(held, Drawn(0, Level));

        cancel.Cancel();
        _host.Step(2);
        // Cancelling completes the task normally, so code awaiting the fade gets no
        // OperationCanceledException.
        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal(held, Drawn(0, Level));
    }

    [Fact]
    public void An_effector_that_never_woke_sets_nothing_and_a_fader_of_no_known_type_is_refused()
    {
        var asleep = _host.Run(() =>
        {
            var go = new GameObject("Asleep");
            // On an inactive object the effector is not woken, so even a forced value must leave
            // the renderer without a property block.
            go.SetActive(false);
            var renderer = go.AddComponent<MeshRenderer>();
            var effector = go.AddComponent<MaterialEffector>();
            effector.TargetRenderers = [renderer];
            effector.FadeForce(Level, 3f);
            return renderer;
        });
        Assert.False(asleep.HasPropertyBlock);

        // 7 is no defined ValueType; the constructor takes it, and the refusal comes only when a
        // value is set.
        var odd = new MaterialPropertyBlockValueFader(Platform.Rendering.ShaderPropertyIds.PropertyToId(Level), (MaterialPropertyBlockValueFader.ValueType)7, Vector4.Zero, Vector4.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => odd.SetFadedValueTo(new MaterialPropertyBlock(), 0.5f));
    }

    /// <summary>
    /// The last arm serves ByCurrentValue and would also catch a form added to the enum later.
    /// </summary>
    private ValueTask Start(Form form, float duration, CancellationToken token) => form switch
    {
        Form.Array => _effector.WaitCompleteFade(
            [MaterialPropertyBlockValueFader.BuildFloatFader(Level, 0.25f, 1f), MaterialPropertyBlockValueFader.BuildColorFader(Tint, new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f))],
            duration, token),
        Form.Single => _effector.WaitCompleteFade(MaterialPropertyBlockValueFader.BuildFloatFader(Level, 0.25f, 1f), duration, token),
        _ => _effector.WaitCompleteFadeByCurrentValue(Level, 1f, duration, token),
    };

    private MaterialPropertyBlock Block(int index)
    {
        var block = new MaterialPropertyBlock();
        _renderers[index].GetPropertyBlock(block);
        return block;
    }

    /// <summary>
    /// Until a fade has written the property into the block, this gives the material's value, such
    /// as 0.25 for the level.
    /// </summary>
    private float Drawn(int index, string property) => Block(index).HasProperty(property) ? Block(index).GetFloat(property) : _shared.GetFloat(property);
}
