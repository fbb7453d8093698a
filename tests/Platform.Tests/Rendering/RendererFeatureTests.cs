/*
 * Runs renderer features in a headless scene and reads from a log, the backend's frame counter and
 * the console what became of them. Recording logs its creation, each request for passes and each
 * pass that runs, with the frames drawn by then, so one list comparison checks both order and
 * timing. Failing enqueues a pass that throws, to show that the frame is still drawn. Features are
 * added and removed inside Host.Run, and Host.Step then drives the frames.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Renderer features: made once when added, asked each frame for passes, which run before or after the backend draws.</summary>
public sealed class RendererFeatureTests
{
    [Fact]
    public void A_feature_is_made_once_and_its_passes_run_each_frame_at_their_event()
    {
        using var scene = new RenderScene();
        var renderer = scene.Host.Backend.Renderer;
        var log = new List<string>();
        // The events are given in reverse, so BeforeRendering comes first in the log only if
        // passes run by their event and not in the order they were enqueued.
        var feature = new Recording(log, renderer, [RenderPassEvent.AfterRendering, RenderPassEvent.BeforeRendering]);
        scene.Host.Run(() =>
        {
            // Adding the same instance a second time must change nothing: the log expects one
            // "create" and one "asked" per frame.
            scene.Host.Engine.Rendering.AddFeature(feature);
            scene.Host.Engine.Rendering.AddFeature(feature);
        });
        scene.Host.Step(2);

        // Each frame: asked, the pass before the draw sees the frames drawn so far, the one after sees this one drawn too.
        Assert.Equal(["create", "asked", "BeforeRendering (drawn 0)", "AfterRendering (drawn 1)", "asked", "BeforeRendering (drawn 1)", "AfterRendering (drawn 2)"], log);

        scene.Host.Run(() => scene.Host.Engine.Rendering.RemoveFeature(feature));
        var before = log.Count;
        scene.Host.Step();
        Assert.Equal(before, log.Count);
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_frame_is_still_drawn()
    {
        using var scene = new RenderScene();
        var renderer = scene.Host.Backend.Renderer;
        var errors = new List<string>();
        scene.Host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type is Platform.Logging.LogType.Exception or Platform.Logging.LogType.Error)
            {
                errors.Add(e.Message);
            }
        };
        scene.Host.Run(() => scene.Host.Engine.Rendering.AddFeature(new Failing()));
        // Read before the step, so the count has to rise by exactly the frame whose pass throws.
        var drawn = renderer.FramesRendered;
        scene.Host.Step();

        Assert.Equal(drawn + 1, renderer.FramesRendered);
        Assert.NotEmpty(errors);
    }

    private sealed class Recording(List<string> log, Platform.Hosting.RecordingRenderBackend renderer, RenderPassEvent[] events) : RendererFeature
    {
        private readonly List<RenderPass> _passes = [];
        private int _firstDrawn = -1;

        public override void Create()
        {
            log.Add("create");
            foreach (var e in events)
            {
                _passes.Add(new Pass(this) { Event = e });
            }
        }

        // The frames drawn are counted from the first frame it is asked in.
        public override void AddRenderPasses(RenderPassQueue queue, RenderingData renderingData)
        {
            // A negative value means not asked yet. The first request fixes the base and later
            // ones keep it: with 5 frames already drawn, the log starts at 0, not 5.
            _firstDrawn = _firstDrawn < 0 ? renderer.FramesRendered : _firstDrawn;
            log.Add("asked");
            foreach (var pass in _passes)
            {
                queue.EnqueuePass(pass);
            }
        }

        private sealed class Pass(Recording owner) : RenderPass
        {
            public override void Execute(RenderSystem context, RenderingData renderingData)
                => owner.Log($"{Event} (drawn {owner.Drawn})");
        }

        private int Drawn => renderer.FramesRendered - _firstDrawn;

        private void Log(string line) => log.Add(line);
    }

    private sealed class Failing : RendererFeature
    {
        public override void Create()
        {
        }

        public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData) => renderer.EnqueuePass(new Throwing());

        private sealed class Throwing : RenderPass
        {
            public override void Execute(RenderSystem context, RenderingData renderingData) => throw new InvalidOperationException("pass failed");
        }
    }
}
