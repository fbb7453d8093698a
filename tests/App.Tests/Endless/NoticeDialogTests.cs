/*
 * Drives the battle's period notices frame by frame on a hosted engine and reads the dialog's live
 * text, font size and alpha between frames. A test starts a call on the host without waiting for
 * it, then alternates a look at the dialog with one step, so a count of samples measures a length
 * of time. The host, modal and recording laser are built anew for each test, because xUnit makes a
 * new instance of the class per test.
 */
using App.EndlessDungeon.UI.Battles;
using App.Localizations;
using App.Systems;
using App.Tests.UI;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Endless;

/// <summary>The battle's count-down and notices on the modal's common layer.</summary>
public sealed class NoticeDialogTests : IDisposable
{
    private readonly GameHost _host;
    private readonly PlayerModal _modal;
    private readonly RecordingLaser _laser = new();
    private readonly EndlessDungeonPeriodNotices _notices;

    public NoticeDialogTests()
    {
        // Twenty frames make one second; the sample ranges asserted below follow from this step
        // and must change with it.
        _host = GameHost.Create(o => o.FrameDelta = 0.05);
        _host.Engine.Scenes.CreateScene("Stage");
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _modal = ModalTestKit.Create(_host, camera, _laser, out _);
        _notices = new EndlessDungeonPeriodNotices(_modal, new ModalViewTemplate<EndlessDungeonPeriodAttentionDialog>(EndlessDungeonPeriodAttentionDialog.Template(_host.Engine.Assets)));
        // The notice texts are compared in English, so the language is fixed before a notice is
        // shown.
        GameMaster.Instance.ChangeLocaleTo(LocaleType.English);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_count_down_shows_3_2_1_a_second_each_popping_from_twice_its_size_and_closes_its_session_untouched_by_the_laser()
    {
        var counts = new List<(string? Text, float Size)>();
        var run = _host.Run(() => _notices.CountDown(CancellationToken.None).AsTask());
        // Three numbers of one second each take 60 frames. A count-down that needs more leaves the
        // loop unfinished and fails the completion check after it.
        for (var i = 0; i < 60 && !run.IsCompleted; i++)
        {
            // Frames without an active dialog add no sample, so the counts cover only the time a
            // number is on screen.
            if (Dialog() is { CountText: { } text } dialog)
            {
                Assert.True(dialog.CountDownCanvas!.ActiveSelf);
                Assert.False(dialog.PeriodCanvas!.ActiveSelf);
                counts.Add((text.Content, text.FontSize));
            }

            _host.Step();
        }

        Assert.True(run.IsCompletedSuccessfully);
        // Distinct folds the repeated frames of one number together and keeps first appearances,
        // so this checks the order as well as the set.
        Assert.Equal(["3", "2", "1"], counts.Select(c => c.Text).Distinct());
        var first = counts.Where(c => c.Text == "3").Select(c => c.Size).ToArray();
        // The first sampled size is divided by the size the number settles at. A sample at exactly
        // double gives 2; the lower bound allows for shrinking that has already begun.
        Assert.InRange(first[0] / first[^1], 1.7f, 2f);
        // One second at 0.05 s a frame is 20 samples, with two frames of slack on either side.
        Assert.InRange(counts.Count(c => c.Text == "2"), 18, 22);
        Assert.False(_modal.CommonViewController.IsSessionOpen);
        Assert.Empty(_laser.Behaviors);
        _host.Step();
        Assert.Null(Dialog());
    }

    [Theory]
    [InlineData(BattleDialogType.OnStart, "Wave start!")]
    [InlineData(BattleDialogType.OnClear, "Stage clear!")]
    [InlineData(BattleDialogType.OnDefeat, "Defeated...")]
    public void A_notice_shows_only_its_own_text_fading_in_holding_and_fading_out_in_a_second_and_a_quarter(BattleDialogType type, string text)
    {
        // A whole count-down runs first, so the notice is checked on an object that has already
        // shown numbers, and the count-down canvas must be off again.
        _host.Await(_host.Run(() => _notices.CountDown(CancellationToken.None).AsTask()));
        var alphas = new List<float>();
        var run = _host.Run(() => _notices.ShowPeriod(type, CancellationToken.None).AsTask());
        _host.Step();
        var dialog = Dialog()!;
        Assert.False(dialog.CountDownCanvas!.ActiveSelf);
        Assert.Equal(new string?[] { text }, Shown(dialog));
        while (!run.IsCompleted)
        {
            // The dialog found before the loop is kept, so alpha is read up to the last frame
            // before the call completes.
            alphas.Add(dialog.PeriodCanvasGroup!.Alpha);
            _host.Step();
        }

        // 1.25 s at 0.05 s a frame is 25 samples, again with two frames of slack.
        Assert.InRange(alphas.Count, 23, 27);
        Assert.Equal(1f, alphas.Max());
        Assert.True(alphas[^1] < 0.15f);
    }

    [Fact]
    public void A_notice_waits_while_another_session_is_open_on_the_layer_and_a_cancelled_count_down_ends_before_its_next_number()
    {
        // An open session holds the layer: ten frames pass without the notice finishing or its
        // dialog appearing, and disposing the session lets it run.
        var other = _modal.CommonViewController.BeginSession().Build();
        var notice = _host.Run(() => _notices.ShowPeriod(BattleDialogType.OnStart, CancellationToken.None).AsTask());
        _host.Step(10);
        Assert.False(notice.IsCompleted);
        Assert.Null(Dialog());
        other.Dispose();
        _host.Await(notice);

        using var cts = new CancellationTokenSource();
        var shown = new List<string?>();
        var countDown = _host.Run(() => _notices.CountDown(cts.Token).AsTask());
        while (!countDown.IsCompleted)
        {
            // Each number is recorded once, however many frames it stays, and the token is
            // cancelled at the first sight of "2", while that number is still showing.
            if (Dialog()?.CountText?.Content is { } count && !shown.Contains(count))
            {
                shown.Add(count);
                if (count == "2")
                {
                    cts.Cancel();
                }
            }

            _host.Step();
        }

        Assert.Equal(["3", "2"], shown);
        Assert.False(_modal.CommonViewController.IsSessionOpen);
        // The token is already cancelled here and the layer is taken, so the call has to end as
        // cancelled while this session is still open.
        var waiting = _modal.CommonViewController.BeginSession().Build();
        var cancelled = _host.Run(() => _notices.ShowPeriod(BattleDialogType.OnClear, cts.Token).AsTask());
        _host.Step();
        Assert.True(cancelled.IsCanceled);
        waiting.Dispose();
    }

    private EndlessDungeonPeriodAttentionDialog? Dialog()
        => _host.Run(() => _host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<EndlessDungeonPeriodAttentionDialog>()).FirstOrDefault(d => !d.IsDestroyed && d.GameObject.ActiveInHierarchy));

    /// <summary>
    /// Reads each notice's own active flag, so a second notice left on would show up as an extra
    /// text in the result.
    /// </summary>
    private static string?[] Shown(EndlessDungeonPeriodAttentionDialog dialog)
        => [.. new[] { dialog.OnStart, dialog.OnClear, dialog.OnDefeat }.Where(n => n!.ActiveSelf).Select(n => n!.GetComponent<Text>()!.Content)];

    private sealed class RecordingLaser : IDraskelLaserBeamController
    {
        public List<LaserBeamBehavior> Behaviors { get; } = new();

        public LaserBeamBehavior CurrentBehaviour { get; private set; } = LaserBeamBehavior.Off;

        public void SetBehavior(LaserBeamBehavior behavior)
        {
            Behaviors.Add(behavior);
            CurrentBehaviour = behavior;
        }

        /// <summary>
        /// Recorded like a behavior change but without touching CurrentBehaviour, so an empty list
        /// means neither this method nor SetBehavior was called.
        /// </summary>
        public void ForceHide() => Behaviors.Add(LaserBeamBehavior.Off);

        public void ResumeFromForceHide()
        {
        }
    }
}
