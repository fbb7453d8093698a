/*
 * Checks three small animation helpers by value. The marker and curve cases are pure calculations,
 * while the animator case needs a running host whose console messages it collects and counts.
 */
using App.Animations;
using Platform.Animation;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;

namespace App.Tests.Story;

/// <summary>The marker's pulse, the straight-line curve and the animator's warning switch.</summary>
public sealed class AnimationUtilityTests
{
    /// <summary>
    /// The fall and rest repeat every 75 frames, but the opening fade does not. Frame 80 is 5
    /// frames into the second round, halfway up from 0.3 to 1, hence 0.65; frame 160 is 85 + 75 and
    /// so matches 85.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(57f, 0.3f)]
    [InlineData(74.9f, 0.3f)]
    [InlineData(80f, 0.65f)]
    [InlineData(85f, 1f)]
    [InlineData(160f, 1f)]
    public void The_marker_fades_in_then_falls_rests_and_rises_every_75_frames(float frames, float alpha)
        => Assert.Equal(alpha, AttentionBlinkAnimation.AlphaAt(frames), 3);

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 8f)]
    [InlineData(-1f, -1f)]
    public void A_curve_is_taken_as_the_line_through_its_ends_whatever_lies_between(float time, float value)
    {
        // The middle key of 40 would show at 0.5 if it were used. The line through the ends is 2 +
        // 3t, giving 3.5 there, and it runs on outside 0 to 1.
        var bent = new FloatCurve(new CurveKey(0f, 2f), new CurveKey(0.5f, 40f), new CurveKey(1f, 5f));
        Assert.Equal(value, new LinearAnimationCache(bent).Evaluate(time), 4);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_animator_whose_warnings_are_off_says_nothing_of_a_missing_state(bool logWarnings, int warnings)
    {
        using var host = GameHost.Create();
        var log = new List<LogEntry>();
        host.Engine.Console.MessageLogged += log.Add;
        host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Stage");
            var animator = new GameObject("Figure").AddComponent<Animator>();
            animator.LogWarnings = logWarnings;
            animator.Play("NoSuchState");
        });
        Assert.Equal(warnings, log.Count(static e => e.Type == LogType.Warning && e.Message.Contains("NoSuchState", StringComparison.Ordinal)));
    }
}
