using Platform.Injection;

namespace Platform.Engine;

public sealed partial class SceneManager
{
    private Loading? _stepping;

    private enum LoadStage
    {
        Building = 0,
        Context = 1,
        Injecting = 2,
        Waking = 3,
    }

    private Loading BeginLoad(Operation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--)
            {
                UnloadNow(_loaded[i]);
            }
        }

        var registration = op.Registration!;
        var builder = registration.CreateBuilder();
        var scene = new Scene(_engine, registration, ++_nextHandle)
        {
            ContractNames = builder.ContractNames,
        };
        _loaded.Add(scene);
        var context = new SceneBuildContext(_engine, scene);
        return new Loading(op, builder, scene, context);
    }

    /// <summary>
    /// Takes a load as far as this frame allows: all of it for a builder that does not yield; otherwise one build step,
    /// or the context, or one root object's injection, or the waking, each in a frame of its own. True once it has finished or failed.
    /// </summary>
    private bool Advance(Loading load)
    {
        var scene = load.Scene;
        if (load.Op.Token.IsCancellationRequested)
        {
            load.Steps?.Dispose();
            using (_engine.Objects.SuspendAwake())
            {
                AbandonScene(scene);
            }

            load.Op.Completion.TrySetCanceled(load.Op.Token);
            return true;
        }

        // Objects the scene's components make as they wake belong to it too, so the target outlives the suspension.
        using (TargetNewObjectsAt(scene))
        {
            var suspension = _engine.Objects.SuspendAwake();
            var from = _engine.Objects.HeldBackCount;
            try
            {
                if (!RunStages(load))
                {
                    _engine.Objects.Park(from, load.Parked);
                    suspension.Dispose();
                    return false;
                }

                _engine.Objects.Unpark(load.Parked);
            }
            catch (Exception e)
            {
                // Still suspended: the half-built objects go without ever waking.
                try
                {
                    load.Steps?.Dispose();
                    load.Parked.Clear();
                    AbandonScene(scene);
                }
                finally
                {
                    suspension.Dispose();
                }

                load.Op.Completion.TrySetException(new SceneLoadException($"Scene '{load.Op.Registration!.Name}' failed to load: {e.Message}", e));
                return true;
            }

            suspension.Dispose();
        }

        if (ActiveScene is null || load.Op.Mode == LoadSceneMode.Single)
        {
            SetActiveScene(scene);
        }

        try
        {
            SceneLoaded?.Invoke(scene, load.Op.Mode);
        }
        catch (Exception e)
        {
            load.Op.Completion.TrySetException(e);
            return true;
        }

        load.Op.Completion.TrySetResult(scene);
        return true;
    }

    // True when the scene is ready to wake; false when the next stage waits for the next frame.
    private bool RunStages(Loading load)
    {
        if (load.Stage == LoadStage.Building)
        {
            load.Steps ??= load.Builder.BuildInSteps(load.Context).GetEnumerator();
            if (load.Steps.MoveNext())
            {
                if (load.Steps.Current != SceneBuildYield.AfterReading)
                {
                    load.Stepped = true;
                    RehearseNewBindings(load);
                }

                return false;
            }

            load.Steps.Dispose();
            load.Stage = LoadStage.Context;
            if (load.Stepped)
            {
                RehearseNewBindings(load);
                return false;
            }
        }

        var scene = load.Scene;
        if (load.Stage == LoadStage.Context)
        {
            scene.IsLoaded = true;
            var parent = FindParentContext(load.Builder, scene);
            scene.Context = SceneContext.Create(_engine, scene, parent, load.Context.Installers);
            load.Stage = LoadStage.Injecting;
            if (load.Stepped)
            {
                return false;
            }
        }

        if (load.Stage == LoadStage.Injecting && load.Stepped)
        {
            // One root's tree with something to inject per frame, over the roots as they were when injection began.
            load.Roots ??= scene.RootList.ToArray();
            while (load.NextRoot < load.Roots.Length)
            {
                if (scene.Context!.InjectTreeOf(load.Roots[load.NextRoot++]) && load.NextRoot < load.Roots.Length)
                {
                    return false;
                }
            }

            load.Stage = LoadStage.Waking;
            return false;
        }

        if (load.Stage == LoadStage.Injecting)
        {
            scene.Context!.InjectSceneObjects();
            load.Stage = LoadStage.Waking;
        }

        return true;
    }

    // The bindings each step added are rehearsed on a worker while the next steps run, so the context's own build,
    // frames later, does not compile their constructors. Only stepped loads: a load in one frame gains nothing by it.
    private static void RehearseNewBindings(Loading load)
    {
        var installers = load.Context.Installers;
        if (installers.Count > load.Rehearsed)
        {
            BindingRehearsal.Start(installers.Skip(load.Rehearsed).ToArray());
            load.Rehearsed = installers.Count;
        }
    }

    private sealed class Loading(Operation op, SceneBuilder builder, Scene scene, SceneBuildContext context)
    {
        public Operation Op { get; } = op;

        public SceneBuilder Builder { get; } = builder;

        public Scene Scene { get; } = scene;

        public SceneBuildContext Context { get; } = context;

        public IEnumerator<SceneBuildYield>? Steps { get; set; }

        public LoadStage Stage { get; set; }

        /// <summary>Whether the builder yielded, so each later stage has a frame of its own.</summary>
        public bool Stepped { get; set; }

        /// <summary>The roots to inject, taken when injection began, and the next of them.</summary>
        public GameObject[]? Roots { get; set; }

        public int NextRoot { get; set; }

        /// <summary>How many of the build's installers have had their bindings rehearsed.</summary>
        public int Rehearsed { get; set; }

        /// <summary>The scene's components made in earlier frames, held back until it wakes whole.</summary>
        public List<Component> Parked { get; } = new();
    }
}
