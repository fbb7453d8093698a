/*
 * Two scene helpers are tested on a running host: singleton components reached through a static
 * Instance, and ComponentReference handles that own a loaded instance until disposed. Each test
 * starts in the empty scene "Field" and loads "Other" where it needs to see what survives a scene
 * change. Destruction shows only after a host step, so tests step before checking for it.
 */
using App.Utilities;
using App.Utilities.AddressableExtensions;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;

namespace App.Tests.Core;

public sealed class SceneUtilitiesTests : IDisposable
{
    private readonly GameHost _host;
    private readonly List<LogEntry> _log = new();

    public SceneUtilitiesTests()
    {
        _host = GameHost.Create(o =>
        {
            o.Scenes.Register("Field", _ => { });
            o.Scenes.Register("Other", _ => { });
        });
        // Console messages are collected from before the first scene load, so a test can look for
        // an error among them.
        _host.Engine.Console.MessageLogged += _log.Add;
        _host.LoadScene("Field");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Of_two_singletons_the_one_found_survives_and_the_other_removes_only_itself()
    {
        var first = new GameObject("First").AddComponent<HeadStore>();
        var second = new GameObject("Second").AddComponent<HeadStore>();
        // The duplicate is removed while this frame runs; without the step both components would
        // still be there.
        _host.Step();

        Assert.Same(first, HeadStore.Instance);
        Assert.True(second.IsDestroyed);
        // Only the surplus component goes. Its object stays, since it may carry other components.
        Assert.False(second.GameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Without_a_singleton_an_error_names_the_type_and_a_later_read_searches_again()
    {
        Assert.Null(HeadStore.Instance);
        Assert.Contains(_log, e => e.Type == LogType.Error && e.Message == typeof(HeadStore).FullName + " is nothing.");

        var store = new GameObject("Store").AddComponent<HeadStore>();
        // The failed read above was not remembered, so the new store is found at once, without a
        // step.
        Assert.Same(store, HeadStore.Instance);
        EngineObject.Destroy(store.GameObject);
        _host.Step();
        // After the store is destroyed, Instance returns null rather than the dead component.
        Assert.Null(HeadStore.Instance);
    }

    [Fact]
    public void A_kept_singleton_outlives_a_single_scene_load()
    {
        var kept = new GameObject("Kept").AddComponent<KeptStore>();
        _host.Step();

        // This load replaces "Field", which would take an ordinary object with it.
        _host.LoadScene("Other");

        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, KeptStore.Instance);
    }

    [Fact]
    public void A_loaded_handle_keeps_its_instance_across_scene_loads_until_disposed()
    {
        var reference = new ComponentReference<Marker>(GameObjectTemplate.Of<Marker>("Warmup"));

        var handle = _host.Await(reference.CreateHandleTask(CancellationToken.None));
        var instance = handle.Instance!;
        _host.LoadScene("Other");

        // The handle owns the instance, not the scene it was loaded in, so disposing the handle is
        // what ends it.
        Assert.False(instance.IsDestroyed);
        handle.Dispose();
        _host.Step();
        Assert.True(instance.IsDestroyed);
        Assert.Null(handle.Instance);
    }

    [Fact]
    public void A_template_without_the_component_gives_a_handle_without_an_instance()
    {
        var reference = new ComponentReference<Marker>(GameObjectTemplate.FromBuilder("Empty", _ => { }));

        using var handle = _host.Await(reference.CreateHandleTask(CancellationToken.None));

        // A missing component is not an error here: the caller gets a handle with a null Instance
        // and can dispose it as usual.
        Assert.Null(handle.Instance);
    }

    [Fact]
    public void A_cancelled_load_releases_the_instance_instead_of_leaving_it_alive()
    {
        var reference = new ComponentReference<Marker>(GameObjectTemplate.Of<Marker>("Warmup"));

        // The token is cancelled before the call, so the caller gets no handle with which to
        // release anything itself.
        Assert.ThrowsAny<OperationCanceledException>(() => _host.Await(reference.CreateHandleTask(new CancellationToken(canceled: true))));
        _host.Step();

        // Both scenes are searched because a leaked instance could sit in either one.
        Assert.Empty(_host.Engine.Scenes.PersistentScene.FindAll<Marker>());
        Assert.Empty(_host.Engine.Scenes.ActiveScene!.FindAll<Marker>());
    }

    [Fact]
    public void A_reference_without_a_template_is_refused_by_name()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _host.Await(new ComponentReference<Marker>().CreateHandleTask(CancellationToken.None)));
        // The message must name the component type, so that an unassigned reference can be traced.
        Assert.Contains(nameof(Marker), error.Message);
    }

    private sealed class HeadStore : SingletonMonoBehaviour<HeadStore>
    {
        protected override bool DontDestroyOnLoad => false;
    }

    private sealed class KeptStore : SingletonMonoBehaviour<KeptStore>
    {
        protected override bool DontDestroyOnLoad => true;
    }

    private sealed class Marker : Behaviour;
}
