/*
 * Checks how a contact of one of the player's trigger volumes is sorted into a debug kind, and
 * when it is published. Source and Other build the two sides of a contact; the first theory hands
 * them straight to the static classifier, while the second wires sources into a messenger and
 * fires the trigger callbacks by hand. Objects are made inside host.Run once a scene exists, and
 * each test creates and disposes its own host. The last test covers the view meant to display
 * these events.
 */
using App.Damages;
using App.Items.ConsumableItems;
using App.Magics;
using App.UI.HUD;
using App.Utilities;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Physics;
using Platform.Reactive;
using R3;

namespace App.Tests.UI;

public sealed class ColliderDebugLogTests
{
    /// <summary>
    /// Rows overlap on purpose to pin the precedence. An item tagged RightHand at a reload detector
    /// matches three rules and still gives Item, so components beat tags. A right hand on layer 0
    /// gives a pose and not Wall, so tags beat the layer.
    /// </summary>
    public static TheoryData<string, bool, string, int, string, ColliderDebugEventType> Contacts => new()
    {
        // story, the source has a reload detector, what the other object carries, its layer, its tag, the kind
        { "a hit volume", false, "damageable", 0, "", ColliderDebugEventType.Damage },
        { "a hit volume of the other kind is judged by its layer", false, "other damageable", 0, "", ColliderDebugEventType.Wall },
        { "a consumable item with a hand tag", true, "item", 0, "RightHand", ColliderDebugEventType.Item },
        { "the right hand at a reload detector", true, "", 0, "RightHand", ColliderDebugEventType.ReloadPose },
        { "the right hand elsewhere", false, "", 0, "RightHand", ColliderDebugEventType.UltPoseR },
        { "the left hand at a reload detector", true, "", 0, "LeftHand", ColliderDebugEventType.UltPoseL },
        { "an untagged object on layer 0", false, "", 0, "", ColliderDebugEventType.Wall },
        { "an untagged object on another layer", false, "", 9, "", ColliderDebugEventType.Item },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_is_sorted_by_components_first_then_hand_tags_then_layer(string story, bool reloadDetector, string carries, int layer, string tag, ColliderDebugEventType expected)
    {
        using var host = GameHost.Create();
        var kind = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Player");
            // The watched kind is Item in every row while the expected kind varies, so the result
            // cannot simply be the source's own setting.
            var source = Source(ColliderDebugEventType.Item, reloadDetector);
            // Has to come after Source, which attaches the optional reload detector, so that the
            // detector is there when the source looks up its components.
            source.UpdateOwnComponents();
            var other = Other(carries, layer, tag);
            return PlayerColliderCallBackMessenger.GetColliderEventTypeBy(source, other);
        });

        // Assert.True is used for its message: a failing row then names its story and the kind it
        // got.
        Assert.True(expected == kind, $"{story}: {kind}");
    }

    /// <summary>
    /// The development row expects two lines, enter (True) then exit (False), from the wall source
    /// alone. The hand source meets the same crate but watches UltPoseR, so it adds nothing.
    /// </summary>
    public static TheoryData<bool, string[]> Builds => new()
    {
        { true, ["Wall True Crate", "Wall False Crate"] },
        { false, [] },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Only_a_development_build_publishes_and_only_the_kind_each_source_watches(bool development, string[] published)
    {
        // The Debug flag in the registered options is the one thing that differs between the two
        // rows.
        using var host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(new CommandLineOptions { Debug = development }).AsSelf())));
        using var broker = new MessageBroker();
        var log = new List<string>();
        using var subscription = broker.Receive<PlayerColliderCallbackLogRequest>().Subscribe(r => log.Add($"{r.Type} {r.IsActive} {r.Message}"));
        var (wallSource, handSource) = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("Player");
            var wall = Source(ColliderDebugEventType.Wall, reloadDetector: false);
            var hand = Source(ColliderDebugEventType.UltPoseR, reloadDetector: false);
            var messenger = new GameObject("Player").AddComponent<PlayerColliderCallBackMessenger>();
            // Sources and broker are set before the first Step, so the messenger has both when its
            // first frame runs.
            messenger.ColliderEventSources.AddRange([wall, hand]);
            messenger.Broker = broker;
            return (wall, hand);
        });
        host.Step();

        host.Run(() =>
        {
            // Untagged and on layer 0, so this contact counts as Wall.
            var crate = Other("", 0, "");
            foreach (var source in new[] { wallSource, handSource })
            {
                // Outside a development build the trigger component is absent. The pattern then
                // skips the calls, which leaves the log empty instead of throwing; the last assert
                // checks that absence directly.
                if (source.Collider!.GameObject.GetComponent<ObservableTriggerTrigger>() is { } trigger)
                {
                    trigger.OnTriggerEnter(crate);
                    trigger.OnTriggerExit(crate);
                }
            }
        });

        Assert.Equal(published, log);
        Assert.Equal(development, wallSource.Collider!.GameObject.GetComponent<ObservableTriggerTrigger>() is not null);
    }

    [Fact]
    public void The_display_never_activates()
    {
        using var host = GameHost.Create();
        var view = host.Run(() =>
        {
            host.Engine.Scenes.CreateScene("HUD");
            var go = new GameObject("ColliderEvents");
            // The object is switched off before the view is added, and OnActivate is then called
            // by hand, so an active object afterwards could come only from the view itself.
            go.SetActive(false);
            return go.AddComponent<PlayerColliderEventView>();
        });

        host.Run(view.OnActivate);

        Assert.False(view.GameObject.ActiveSelf);
        view.Dispose();
    }

    private static ColliderDebugEventSource Source(ColliderDebugEventType type, bool reloadDetector)
    {
        var go = new GameObject($"{type}Volume");
        var collider = go.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        if (reloadDetector)
        {
            go.AddComponent<PlayerMagicReloadPauseDetector>();
        }

        return new ColliderDebugEventSource { DebugEventType = type, Collider = collider };
    }

    /// <summary>
    /// Builds the touched object. A value of carries that matches no case, such as the empty
    /// string, adds no component, which leaves tag and layer to decide. The name Crate is the text
    /// expected in the published message.
    /// </summary>
    private static Collider Other(string carries, int layer, string tag)
    {
        var go = new GameObject("Crate") { Layer = layer, Tag = tag };
        var collider = go.AddComponent<BoxCollider>();
        switch (carries)
        {
            case "damageable":
                go.AddComponent<DamageablePoint>();
                break;
            case "other damageable":
                go.AddComponent<ForOtherAttackersDamageablePoint>();
                break;
            case "item":
                go.AddComponent<TestItem>();
                break;
        }

        return collider;
    }

    /// <summary>
    /// The empty overrides only make the abstract base usable; for sorting, it is enough that such
    /// a component is present.
    /// </summary>
    private sealed class TestItem : BaseConsumableItem
    {
        protected override void OnGrab()
        {
        }

        protected override void OnUnGrab()
        {
        }
    }
}
