/*
 * Warms the shaders for the splash screen and reports each step in two ways: as a fraction through
 * Progress and as a count to the report viewer. WaitLoadTask sets the total first, then walks the
 * variant collections and the single shaders, yielding frames so that the screen keeps moving. The
 * step counter is not reset, so one reporter serves one load.
 */
using App.Graphics;
using App.Utilities.AddressableExtensions;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Systems.Boot.Splash;

/// <summary>
/// The shader warm-up as a load: the graphics manager is initialised, then every target variant collection (six per
/// frame) and every single shader (one per frame) is warmed, each counted as one step of the progress.
/// </summary>
public sealed class ShaderLoadReporter : ILoadReporter
{
    /// <summary>Only collections whose name holds this are warmed.</summary>
    public const string TargetVariantMark = "_m";

    private readonly IReportViewer _reportViewer;
    private readonly GraphicDatabase _graphicDatabase;
    private readonly ReactiveProperty<float> _progress = new(0f);
    private readonly VertexAttributeLoader _attributeLoader;
    private int _currentProgressCount;
    private int _allProgressCount;

    public ShaderLoadReporter(IReportViewer reportViewer, GraphicDatabase graphicDatabase, VertexAttributeLoader vertexAttributeLoader)
    {
        ArgumentNullException.ThrowIfNull(reportViewer);
        ArgumentNullException.ThrowIfNull(graphicDatabase);
        ArgumentNullException.ThrowIfNull(vertexAttributeLoader);
        _reportViewer = reportViewer;
        _graphicDatabase = graphicDatabase;
        _attributeLoader = vertexAttributeLoader;
    }

    public ReadOnlyReactiveProperty<float> Progress => _progress;

    public async ValueTask<ProgressResult> WaitLoadTask(CancellationToken cancellationToken)
    {
        GraphicManager.Initialize(_graphicDatabase);
        var setup = _attributeLoader.CreateShaderWarmupSetupBy();
        var shaders = _graphicDatabase.RuntimeLoadTargetShaders();
        // The handle is held until the method returns, which keeps the table's collections loaded
        // while the loop below uses them.
        using var table = await _graphicDatabase.VariantCollectionPrefab.CreateHandleTask(cancellationToken);
        var warmup = EngineContext.Current.Rendering.ShaderWarmup;
        var device = GraphicManager.DetectRunningDevice();
        // Without a table instance the collection pass is empty and only the single shaders are
        // warmed.
        var collections = table.Instance?.Collections ?? [];
        // The total includes collections that will be skipped, because the loop counts those too.
        // With 3 collections and 5 shaders it is 8, and each step adds 0.125.
        InitializeProgress(collections.Count + shaders.Count);

        var warmed = 0;
        foreach (var collection in collections)
        {
            // Counted before the name check, so a skipped collection still moves the bar and the
            // count can reach the total.
            NextToProgress();
            if (!IsLoadTargetVariant(collection, device))
            {
                continue;
            }

            WarmupShaderVariantCollectionBy(warmup, collection, shaders, setup);
            // Five collections raise the counter from 0 to 5 and the sixth finds it above 4, so
            // the yield follows each sixth warmed one. Skipped collections do not count towards
            // it.
            if (warmed > 4)
            {
                warmed = 0;
                if (await Frame.Yield(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
                {
                    // Cancellation during the yield becomes a result and not an exception, which
                    // the caller's check relies on.
                    return ProgressResult.Canceled;
                }
            }
            else
            {
                warmed++;
            }
        }

        foreach (var shader in shaders)
        {
            // The step is reported before its work, so the viewer sees the full count while the
            // last shader is still to be warmed.
            NextToProgress();
            warmup.WarmupShader(shader, setup);
            if (await Frame.Yield(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return ProgressResult.Canceled;
            }
        }

        return ProgressResult.Success;
    }

    /// <summary>A collection is warmed when its name holds "_m", on every device.</summary>
    public static bool IsLoadTargetVariant(ShaderVariantCollection collection, TargetDeviceType deviceType)
    {
        ArgumentNullException.ThrowIfNull(collection);
        // The match is case-sensitive: "Sky_mobile" is warmed and "Sky_Mobile" is not.
        return collection.Name.Contains(TargetVariantMark, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tries each shader against the given collection, so 2 collections and 5 shaders make 10
    /// calls.
    /// </summary>
    public static void WarmupShaderVariantCollectionBy(IShaderWarmup warmup, ShaderVariantCollection collection, IReadOnlyList<string> shaders, ShaderWarmupSetup setup)
    {
        foreach (var shader in shaders)
        {
            warmup.WarmupShaderFromCollection(collection, shader, setup);
        }
    }

    /// <summary>
    /// Must run before the first NextToProgress, which divides by the total stored here.
    /// </summary>
    public void InitializeProgress(int count)
    {
        ReportInitialize(count);
        _allProgressCount = count;
    }

    public void ReportInitialize(int count) => _reportViewer.Initialize(count);

    public void NextToProgress()
    {
        _currentProgressCount++;
        _progress.Value = (float)_currentProgressCount / _allProgressCount;
        Report(_currentProgressCount);
    }

    public void Report(int currentCount) => _reportViewer.UpdateCount(currentCount);
}
