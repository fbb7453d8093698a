/*
 * Runs the splash screen's loads one after another and then fades the display out. PlaySequence
 * wraps the shader warm-up in a reporter, hands it to the bar and awaits it; the bar follows the
 * reporter's progress by subscription. The public properties and the injected database must be set
 * before PlaySequence is called.
 */
using App.Graphics;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using Platform.UI;

namespace App.Systems.Boot.Splash;

/// <summary>
/// The splash screen's warm-up behind its progress display, which fades out at the end. When it is made it removes the
/// start-up logo canvas kept from the entry scene.
/// </summary>
public sealed class EntryLoadProgressSequencer : Behaviour
{
    private GraphicDatabase? _graphicDatabase;

    public CanvasGroup? CanvasGroup { get; set; }

    public ProgressBarView? ProgressBarView { get; set; }

    public LoadReportViewer? LoadReportViewer { get; set; }

    public float HideFadeDurationSecond { get; set; } = 0.5f;

    public VertexAttributeLoader? AttributeLoader { get; set; }

    [Inject]
    public void Contract(GraphicDatabase graphicDatabase) => _graphicDatabase = graphicDatabase;

    public async ValueTask PlaySequence(CancellationToken cancellationToken)
    {
        // Require throws here, naming the missing type, before any warm-up has begun.
        ILoadReporter[] reporters = [new ShaderLoadReporter(Require(LoadReportViewer), Require(_graphicDatabase), Require(AttributeLoader))];
        var bar = Require(ProgressBarView);
        bar.Initialize(reporters);
        foreach (var reporter in reporters)
        {
            // Called before each load, since it books the previous reporter's share; for the first
            // one that share is still zero.
            bar.StartNextProgress();
            if (await reporter.WaitLoadTask(cancellationToken) != ProgressResult.Success)
            {
                // A cancelled or failed load ends the sequence without the fade, so the display
                // stays visible.
                return;
            }
        }

        await WaitHideAnimation(cancellationToken);
    }

    public async ValueTask WaitHideAnimation(CancellationToken cancellationToken)
    {
        if (CanvasGroup is { } group)
        {
            // Cancelling the fade is swallowed, so the caller sees a normal completion.
            await group.FadeAsync<LinearEasing>(1f, 0f, HideFadeDurationSecond, cancellationToken).SuppressCancellationThrow();
        }
    }

    protected override void Awake()
    {
        foreach (var logos in Engine.Scenes.PersistentScene.FindAll<EntryLoadProgressInitialSequencer>())
        {
            Destroy(logos.GameObject);
        }
    }

    private T Require<T>(T? value)
        where T : class
        => value ?? throw new InvalidOperationException($"The progress sequencer on '{GameObject.Name}' has no {typeof(T).Name}.");
}
