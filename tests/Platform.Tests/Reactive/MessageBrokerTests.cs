/*
 * Checks how a MessageBroker hands published messages to its subscribers, how it ends, and which
 * broker MessageBroker.Default gives. The tests write what arrives into one shared log, so a
 * single comparison covers delivery, order and the absence of strays.
 */
using Platform.Hosting;
using Platform.Reactive;
using R3;

namespace Platform.Tests.Reactive;

public sealed class MessageBrokerTests
{
    [Fact]
    public void A_message_reaches_the_receivers_of_its_type_that_subscribed_before_it_in_order()
    {
        using var broker = new MessageBroker();
        var log = new List<string>();
        // Nothing is subscribed yet, and the message is not kept for later: it must be missing
        // from the log.
        broker.Publish("lost");
        using var first = broker.Receive<string>().Subscribe(m => log.Add("first " + m));
        using var second = broker.Receive<string>().Subscribe(m => log.Add("second " + m));
        using var numbers = broker.Receive<int>().Subscribe(n => log.Add("number " + n));

        broker.Publish("hello");
        broker.Publish(7);
        second.Dispose();
        broker.Publish("again");

        Assert.Equal(["first hello", "second hello", "number 7", "first again"], log);
    }

    [Fact]
    public void Disposing_ends_every_stream_and_takes_no_more_messages()
    {
        var broker = new MessageBroker();
        var completed = false;
        // The second callback is the stream's completion, which the broker's disposal must trigger
        // without the subscription being disposed first.
        using var subscription = broker.Receive<string>().Subscribe(_ => { }, _ => completed = true);

        broker.Dispose();

        Assert.True(completed);
        Assert.Throws<ObjectDisposedException>(() => broker.Publish("late"));
        Assert.Throws<ObjectDisposedException>(() => broker.Receive<string>());
        // A second disposal must do nothing rather than throw.
        broker.Dispose();
    }

    [Fact]
    public void Each_engine_has_its_own_default_broker_and_code_outside_an_engine_shares_one()
    {
        var outside = MessageBroker.Default;
        Assert.Same(outside, MessageBroker.Default);
        using var first = GameHost.Create();
        using var second = GameHost.Create();
        var log = new List<string>();
        // Default is read inside Run, where this host's engine is the current one.
        using var a = first.Run(() => MessageBroker.Default.Receive<Ping>().Subscribe(p => log.Add("first " + p.Text)));
        using var b = second.Run(() => MessageBroker.Default.Receive<Ping>().Subscribe(p => log.Add("second " + p.Text)));
        using var c = outside.Receive<Ping>().Subscribe(p => log.Add("outside " + p.Text));

        // Each message must be logged once, by its own broker's subscriber; one broker for all
        // would log every message three times.
        second.Run(() => MessageBroker.Default.Publish(new Ping("2")));
        first.Run(() => MessageBroker.Default.Publish(new Ping("1")));
        outside.Publish(new Ping("0"));

        Assert.Equal(["second 2", "first 1", "outside 0"], log);
    }

    private sealed record Ping(string Text);
}
