/*
 * Pins down how event channels deliver a raise, and how listeners and custom events build on them.
 * Each test gets a fresh runtime and one loaded channel; records made by Record write to a shared
 * log, whose order is what the tests compare. Records may leave, join or raise again in the middle
 * of a raise, and the remaining ones must still be called in their place. The later tests advance
 * the runtime's clock to check delayed responses in game time and in real time.
 */
using System.Reflection;
using Tallygrid.Content;
using Tallygrid.Engine;
using Tallygrid.Events;

namespace Tallygrid.Game.Tests.Framework;

public sealed class EventChannelTests : IDisposable
{
    private readonly Runtime _runtime;
    private readonly GameEventSO _channel;
    /// <summary>
    /// Entries have the form name:data in the order of the calls; null data leaves nothing after
    /// the colon.
    /// </summary>
    private readonly List<string> _calls = new();

    public EventChannelTests()
    {
        _runtime = World.Create(out _);
        _channel = _runtime.LoadAsset(new GameEventSO { Name = "Channel" });
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// The record is returned unsubscribed. It logs itself before running the extra action, so a
    /// record that removes itself still appears for that raise.
    /// </summary>
    private GameEventData Record(string name, Action<GameEventData>? also = null)
    {
        var record = new GameEventData { listener = name };
        record.action = data =>
        {
            _calls.Add($"{name}:{data}");
            also?.Invoke(record);
        };
        return record;
    }

    [Fact]
    public void Raise_calls_in_first_subscription_order_once_each_and_skips_empty_actions()
    {
        var a = Record("A");
        var empty = new GameEventData { listener = "Empty" };
        var b = Record("B");
        _channel.Subscribe(a);
        _channel.Subscribe(empty);
        _channel.Subscribe(b);
        _channel.Subscribe(a); // duplicate: ignored
        _channel.Unsubscribe(new GameEventData()); // never subscribed: ignored

        _channel.Raise(7);

        Assert.Equal(["A:7", "B:7"], _calls);
        // The record without an action keeps its place in the list though nothing is called for
        // it, while the duplicate adds none: A, Empty and B make 3.
        Assert.Equal(3, _channel.listGameEvent.Count);
    }

    [Fact]
    public void Subscribing_again_with_a_new_action_keeps_the_place_and_calls_the_new_action()
    {
        var host = _runtime.Add<Probe>("Host");
        var a = new GameEventData();
        var b = Record("B");
        GameEventUtility.SubscribeEvent(host, _channel, a, d => _calls.Add("old"));
        _channel.Subscribe(b);
        // The same record object is passed again, so its action is replaced and it stays ahead of
        // B.
        GameEventUtility.SubscribeEvent(host, _channel, a, d => _calls.Add("new"));

        _channel._IN_Raise();

        // _IN_Raise sends null, so B logs an empty value.
        Assert.Equal(["new", "B:"], _calls);
        Assert.Equal("Host", a.listener);
        Assert.Same(a, _channel.listGameEvent[0]);
    }

    /// <summary>
    /// The bar separates the log of the first raise from that of the second. When C at index 2
    /// removes A, the list becomes B, C, D and D slides from index 3 to 2; a raise that simply
    /// moved on to index 3 would skip it.
    /// </summary>
    [Theory]
    [InlineData("B", "B", "A:1 B:1 C:1 D:1 | A:2 C:2 D:2")] // B leaves during its own call
    [InlineData("C", "A", "A:1 B:1 C:1 D:1 | B:2 C:2 D:2")] // C removes A, already called
    [InlineData("B", "C", "A:1 B:1 D:1 | A:2 B:2 D:2")] // B removes C before its turn: C is not called
    [InlineData("B", "D", "A:1 B:1 C:1 | A:2 B:2 C:2")] // B removes the last one
    public void An_unsubscription_during_a_raise_skips_no_record_that_is_still_subscribed(string remover, string removed, string expected)
    {
        var records = new Dictionary<string, GameEventData>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            records[name] = Record(name, _ =>
            {
                // The remover acts in both raises. The second time the record is already gone, and
                // unsubscribing it again is ignored.
                if (name == remover && records.TryGetValue(removed, out var gone))
                {
                    _channel.Unsubscribe(gone);
                }
            });
            _channel.Subscribe(records[name]);
        }

        _channel.Raise(1);
        _calls.Add("|");
        _channel.Raise(2);

        Assert.Equal(expected, string.Join(' ', _calls));
    }

    [Fact]
    public void A_raise_inside_a_raise_of_the_same_channel_keeps_both_places_when_a_record_leaves()
    {
        var depth = 0;
        _channel.Subscribe(Record("A"));
        var b = Record("B");
        // The outer call of B starts the inner raise, and the inner call of B removes it. C then
        // slides from index 2 to 1 while two raises are under way, and both must adjust: the inner
        // one goes on to C:2, the outer one resumes with C:1.
        b.action = data =>
        {
            _calls.Add($"B:{data}");
            if (depth++ == 0)
            {
                _channel.Raise(2); // inner raise: B leaves in it
            }
            else
            {
                _channel.Unsubscribe(b);
            }
        };
        _channel.Subscribe(b);
        _channel.Subscribe(Record("C"));

        _channel.Raise(1);

        Assert.Equal("A:1 B:1 A:2 B:2 C:2 C:1", string.Join(' ', _calls));
    }

    [Fact]
    public void A_record_subscribed_during_a_raise_is_called_in_that_raise()
    {
        var late = Record("Late");
        // The newcomer joins at the end of the list, and the raise in progress still reaches it.
        _channel.Subscribe(Record("A", _ => _channel.Subscribe(late)));

        _channel.Raise(1);

        Assert.Equal(["A:1", "Late:1"], _calls);
    }

    [Fact]
    public void Leading_records_come_first_in_their_order_however_often_they_leave_and_come_back()
    {
        var home = Record("Home");
        var board = Record("Board");
        var header = Record("Header");
        var stats = Record("Stats");
        _channel.Subscribe(home);
        _channel.Subscribe(stats);
        _channel.Subscribe(board);
        // Lead fixes the order ahead of ordinary records. It moves Stats and Board, already
        // subscribed, in front of Home and reserves a place for Header, which subscribes later.
        _channel.Lead(board, header, stats);
        _channel.Subscribe(header);

        // Switched off and on again, as a screen's listeners are: each goes back to its own place.
        _channel.Unsubscribe(board);
        _channel.Unsubscribe(home);
        _channel.Subscribe(home);
        _channel.Subscribe(board);
        _channel.Raise(1);

        Assert.Equal(["Board:1", "Header:1", "Stats:1", "Home:1"], _calls);
    }

    [Fact]
    public void A_leading_record_that_comes_back_during_a_raise_waits_and_nobody_is_called_twice()
    {
        var board = Record("Board");
        // Declared before it is created because Home's action refers to it; it is set before the
        // first raise.
        GameEventData? header = null;
        var home = Record("Home", _ =>
        {
            // In the first raise Header was not subscribed, so this removal is ignored. Its place
            // lies between Board and Home, which the raise has passed, so it waits for the second
            // raise. There it is called once, then leaves and returns behind the current place
            // without Home being called again.
            _channel.Unsubscribe(header!);
            _channel.Subscribe(header!);
        });
        header = Record("Header");
        var last = Record("Last");
        _channel.Lead(board, header);
        _channel.Subscribe(home);
        _channel.Subscribe(board);
        _channel.Subscribe(last);

        _channel.Raise(1);
        _channel.Raise(2);

        Assert.Equal(["Board:1", "Home:1", "Last:1", "Board:2", "Header:2", "Home:2", "Last:2"], _calls);
        // Changing the leading order during a raise is refused, even with no records named, and
        // the exception comes out through Raise.
        Assert.Throws<InvalidOperationException>(() =>
        {
            _channel.Subscribe(Record("Leader", _ => _channel.Lead()));
            _channel.Raise(3);
        });
    }

    [Fact]
    public void The_list_is_empty_after_the_channel_is_loaded_and_after_it_is_removed()
    {
        _channel.Raise(null); // no subscribers: nothing happens
        _channel.Subscribe(Record("A"));
        // Unloading empties the list, so A is gone without having unsubscribed.
        _runtime.UnloadAsset(_channel);
        Assert.Empty(_channel.listGameEvent);

        _channel.Subscribe(Record("B"));
        // Loading the same asset again clears it too, which drops B before the raise.
        _runtime.LoadAsset(_channel);
        _channel.Raise(1);

        Assert.Empty(_calls);
    }

    [Fact]
    public void The_catalogue_holds_fourteen_distinct_loaded_channels_named_after_their_properties()
    {
        var channels = new GameChannels(_runtime);
        // Reflection finds the channels, so a property added to the class changes the count and
        // must be reflected here.
        var properties = typeof(GameChannels).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType == typeof(GameEventSO))
            .ToList();

        Assert.Equal(14, properties.Count);
        foreach (var property in properties)
        {
            var channel = (GameEventSO)property.GetValue(channels)!;
            Assert.Equal(property.Name, channel.Name);
            Assert.True(channel.IsLoaded);
            Assert.Contains(channel, channels.All);
        }

        // The loop has found a differently named channel in All for each of the 14 properties, so
        // a distinct count of 14 means All holds nothing besides them.
        Assert.Equal(14, channels.All.Distinct().Count());
    }

    [Fact]
    public void Listener_without_a_delay_responds_within_the_raise_and_stops_listening_when_deactivated()
    {
        // The callback sets the channel while the object is being added, in time for the listener
        // to subscribe.
        var listener = _runtime.Add<GameEventSOListener>("Relay", l => l.onGameEvent = _channel);
        listener.response.AddListener(d => _calls.Add($"response:{d}"));

        _channel.Raise("x");
        Assert.Equal(["response:x"], _calls);
        Assert.Equal("Relay", listener.gameEventData.listener);

        listener.GameObject.SetActive(false);
        _channel.Raise("y");
        // Deactivating takes the record off the channel, rather than leaving it there to be
        // skipped.
        Assert.Empty(_channel.listGameEvent);
        Assert.Equal(["response:x"], _calls);
    }

    [Fact]
    public void Listener_with_a_delay_waits_scaled_time_and_drops_the_response_when_deactivated()
    {
        var listener = _runtime.Add<GameEventSOListener>("Relay", l =>
        {
            l.onGameEvent = _channel;
            l.delayedRaise = 0.5f;
        });
        listener.response.AddListener(d => _calls.Add($"response:{d}"));
        _runtime.Time.TimeScale = 0.5f;

        _channel.Raise(1);
        _runtime.Advance(0.9f); // 0.45 s of game time
        Assert.Empty(_calls);
        // This adds 0.05 s of game time, which brings the total to the 0.5 s delay.
        _runtime.Advance(0.1f);
        Assert.Equal(["response:1"], _calls);

        _channel.Raise(2);
        // Half of the delay, 0.25 s of game time, has passed when the object is switched off.
        // Switching it on again must not revive the response, though a full second of game time
        // follows.
        _runtime.Advance(0.5f);
        listener.GameObject.SetActive(false);
        listener.GameObject.SetActive(true);
        _runtime.Advance(2f);
        Assert.Equal(["response:1"], _calls);
    }

    [Fact]
    public void Listener_without_a_channel_neither_subscribes_nor_fails()
    {
        var listener = _runtime.Add<GameEventSOListener>("Relay");
        listener.GameObject.SetActive(false);
        listener.GameObject.SetActive(true);

        listener.In_GameEventListener_Raise();

        Assert.Null(listener.onGameEvent);
        // The listener name is filled in on subscribing, which does not happen without a channel.
        Assert.Equal("", listener.gameEventData.listener);
    }

    [Fact]
    public void CustomEvent_on_an_inactive_object_responds_at_once_ignoring_the_delay()
    {
        // No time is advanced in this test, so a response that waited for the 5 s delay would not
        // be logged.
        var custom = _runtime.Add<CustomEvent>("Custom", c => c._delayedRaise = 5f, active: false);
        custom._response.AddListener(d => _calls.Add($"response:{d ?? "none"}"));

        custom.In_Raise();

        Assert.Equal(["response:none"], _calls);
    }

    [Fact]
    public void CustomEvent_waits_real_time_fires_on_first_start_and_drops_a_waiting_response_when_deactivated()
    {
        var custom = _runtime.Add<CustomEvent>("Custom", c =>
        {
            c.isRaiseStart = true;
            c._delayedRaise = 0.5f;
        });
        custom._response.AddListener(d => _calls.Add("response"));
        _runtime.Time.TimeScale = 0f; // game time stands still; the delay is real time

        _runtime.Advance(0.4f);
        Assert.Empty(_calls);
        // The total is now 0.55 s of real time, past the delay, and the raise came from
        // isRaiseStart alone.
        _runtime.Advance(0.15f);
        Assert.Equal(["response"], _calls);

        custom.Raise(null);
        custom.GameObject.SetActive(false);
        custom.GameObject.SetActive(true);
        _runtime.Advance(1f);
        // One entry shows two things: the waiting response was dropped, and reactivating did not
        // repeat the raise made on first start.
        Assert.Single(_calls);
    }
}
