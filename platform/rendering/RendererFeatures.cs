namespace Platform.Rendering;

/// <summary>When a render pass runs in its frame: before the backend draws it, or once it has.</summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    AfterRendering = 1000,
}

/// <summary>What a pass is given: the frame as collected for the backend.</summary>
public readonly record struct RenderingData(RenderFrame Frame);

/// <summary>The frame's queue of passes, filled by the renderer features each frame.</summary>
public sealed class RenderPassQueue
{
    private readonly List<RenderPass> _passes = new();

    public IReadOnlyList<RenderPass> Passes => _passes;

    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _passes.Add(pass);
    }

    internal void Clear() => _passes.Clear();
}

/// <summary>One step a feature adds to a frame; it runs at its <see cref="Event"/>.</summary>
public abstract class RenderPass
{
    public RenderPassEvent Event { get; set; }

    public abstract void Execute(RenderSystem context, RenderingData renderingData);
}

/// <summary>
/// A part added to the renderer: made once when added, then asked each frame which passes it adds. A feature that adds
/// none costs its frame nothing else.
/// </summary>
public abstract class RendererFeature
{
    public abstract void Create();

    public abstract void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData);
}

public sealed partial class RenderSystem
{
    private readonly List<RendererFeature> _features = new();
    private readonly RenderPassQueue _passQueue = new();

    public IReadOnlyList<RendererFeature> Features => _features;

    /// <summary>Makes <paramref name="feature"/> (its <see cref="RendererFeature.Create"/>) and asks it for passes from the next frame on.</summary>
    public void AddFeature(RendererFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (_features.Contains(feature))
        {
            return;
        }

        feature.Create();
        _features.Add(feature);
    }

    public bool RemoveFeature(RendererFeature feature) => _features.Remove(feature);

    // The features' passes of this frame: asked for before the backend draws, each run at its event.
    private void RunPasses(RenderFrame frame, bool afterRendering)
    {
        if (_features.Count == 0)
        {
            return;
        }

        var data = new RenderingData(frame);
        if (!afterRendering)
        {
            _passQueue.Clear();
            foreach (var feature in _features)
            {
                feature.AddRenderPasses(_passQueue, data);
            }
        }

        foreach (var pass in _passQueue.Passes)
        {
            if ((pass.Event >= RenderPassEvent.AfterRendering) == afterRendering)
            {
                try
                {
                    pass.Execute(this, data);
                }
                catch (Exception e)
                {
                    _engine.Console.LogException(e, "render pass");
                }
            }
        }
    }
}
