/*
 * Pins down how the static event hub treats its subscribers, using the game's own record types as
 * topics. A case subscribes handlers through Note, a HandlerProbe or a lambda, posts a record, and
 * compares the journal or the call counts with what the order of the list demands. The rule behind
 * the mid-post cases is that a post walks the list as it stood when it began, so changes made by a
 * handler show from the next post on. Posting is synchronous, which is why nested posts and errors
 * can be checked right after the call.
 */
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

public sealed class EventAggregatorTests : ProcessStateTest
{
    /// <summary>
    /// For cases where only the type of the record matters, not which instance arrives.
    /// </summary>
    private static readonly StorageEvent Storage = new();

    private readonly List<string> _journal = new();

    /// <summary>
    /// Each call captures its name anew, so two handlers made for the same name are not equal. A
    /// handler that must be unsubscribed later comes from a HandlerProbe instead.
    /// </summary>
    private Action<object, StorageEvent> Note(string name) => (_, _) => _journal.Add(name);

    [Fact]
    public void A_post_without_subscribers_does_nothing_and_writes_nothing()
    {
        // Capture starts before the post, so that a line written by the post would be seen.
        var log = Log.Capture();

        EventAggregator.Post(this, new LevelFinishedEvent());

        Assert.Empty(log);
    }

    [Fact]
    public void Handlers_are_called_in_subscription_order_with_the_sender_and_the_record()
    {
        var received = new List<(string, object, StorageEvent)>();
        EventAggregator.Subscribe<StorageEvent>((s, r) => received.Add(("a", s, r)));
        EventAggregator.Subscribe<StorageEvent>((s, r) => received.Add(("b", s, r)));
        var record = new StorageEvent();

        EventAggregator.Post(this, record);

        // The cast gives the array its element type; without it the sender would be typed as this
        // test class and the tuples would not match those received.
        Assert.Equal(new[] { ("a", (object)this, record), ("b", this, record) }, received);
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_twice_and_one_unsubscribe_leaves_one()
    {
        var probe = new HandlerProbe(_journal, "probe");
        // Each mention of the method builds a new delegate, so the cases rely on delegates being
        // equal when target and method are. The probe takes a plain object as record and thus fits
        // any topic.
        EventAggregator.Subscribe<StorageEvent>(probe.OnEvent);
        EventAggregator.Subscribe<StorageEvent>(probe.OnEvent);

        EventAggregator.Post(this, Storage);
        Assert.Equal(2, probe.Calls);

        EventAggregator.Unsubscribe<StorageEvent>(probe.OnEvent);
        EventAggregator.Post(this, Storage);
        // Two calls from the first post and one from the second.
        Assert.Equal(3, probe.Calls);
    }

    [Fact]
    public void Unsubscribing_removes_the_last_equal_entry()
    {
        var a = new HandlerProbe(_journal, "a");
        var b = new HandlerProbe(_journal, "b");
        EventAggregator.Subscribe<StorageEvent>(a.OnEvent);
        EventAggregator.Subscribe<StorageEvent>(b.OnEvent);
        EventAggregator.Subscribe<StorageEvent>(a.OnEvent);

        // From a, b, a this leaves a, b; removing the first match would leave b, a, which the
        // journal would show.
        EventAggregator.Unsubscribe<StorageEvent>(a.OnEvent);
        EventAggregator.Post(this, Storage);

        Assert.Equal(new[] { "a", "b" }, _journal);
    }

    /// <summary>
    /// Says how the handler passed to Unsubscribe relates to the first subscribed one: only an
    /// equal target together with an equal method counts as the same handler.
    /// </summary>
    public enum Rebuilt { SameObjectSameMethod, OtherObjectSameMethod, SameObjectOtherMethod, UnrelatedLambda }

    [Theory]
    [InlineData(Rebuilt.SameObjectSameMethod, new[] { "second" })]
    [InlineData(Rebuilt.OtherObjectSameMethod, new[] { "first", "second" })]
    [InlineData(Rebuilt.SameObjectOtherMethod, new[] { "first", "second" })]
    [InlineData(Rebuilt.UnrelatedLambda, new[] { "first", "second" })]
    public void A_handler_built_anew_unsubscribes_only_when_target_and_method_match(Rebuilt rebuilt, string[] expected)
    {
        var first = new HandlerProbe(_journal, "first");
        var second = new HandlerProbe(_journal, "second");
        EventAggregator.Subscribe<StorageEvent>(first.OnEvent);
        EventAggregator.Subscribe<StorageEvent>(second.OnEvent);

        // The stranger and the lambda would write to the same journal but are never subscribed.
        // Unsubscribing them must leave both entries in place and raise no error.
        Action<object, StorageEvent> handler = rebuilt switch
        {
            Rebuilt.SameObjectSameMethod => first.OnEvent,
            Rebuilt.OtherObjectSameMethod => new HandlerProbe(_journal, "stranger").OnEvent,
            Rebuilt.SameObjectOtherMethod => first.OnOtherMethod,
            _ => (_, _) => _journal.Add("lambda"),
        };
        EventAggregator.Unsubscribe(handler);
        EventAggregator.Post(this, Storage);

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_is_not_called_again_and_later_handlers_still_are()
    {
        var probe = new HandlerProbe(_journal, "leaving");
        EventAggregator.Subscribe<StorageEvent>(Note("before"));
        EventAggregator.Subscribe<StorageEvent>(probe.OnEvent);
        // Removes the probe just after its call. If the entry were taken out of the walked list in
        // place, "after" would slide from index 3 to index 2, which the post has already passed,
        // and would be skipped.
        EventAggregator.Subscribe<StorageEvent>((_, _) => EventAggregator.Unsubscribe<StorageEvent>(probe.OnEvent));
        EventAggregator.Subscribe<StorageEvent>(Note("after"));

        EventAggregator.Post(this, Storage);
        Assert.Equal(new[] { "before", "leaving", "after" }, _journal);

        _journal.Clear();
        EventAggregator.Post(this, Storage);
        Assert.Equal(new[] { "before", "after" }, _journal);
    }

    [Fact]
    public void A_later_handler_removed_during_a_post_is_still_called_by_that_post()
    {
        var later = new HandlerProbe(_journal, "later");
        EventAggregator.Subscribe<StorageEvent>((_, _) =>
        {
            _journal.Add("remover");
            EventAggregator.Unsubscribe<StorageEvent>(later.OnEvent);
        });
        EventAggregator.Subscribe<StorageEvent>(later.OnEvent);

        EventAggregator.Post(this, Storage);
        // The remover runs again here and unsubscribes a handler that is already gone, which must
        // do nothing.
        EventAggregator.Post(this, Storage);

        Assert.Equal(new[] { "remover", "later", "remover" }, _journal);
    }

    [Fact]
    public void A_handler_subscribed_during_a_post_is_first_called_by_the_next_post()
    {
        var subscribed = false;
        EventAggregator.Subscribe<StorageEvent>((_, _) =>
        {
            _journal.Add("subscriber");
            // Without this check the second post would subscribe yet another newcomer.
            if (subscribed) return;
            subscribed = true;
            EventAggregator.Subscribe(Note("newcomer"));
        });

        EventAggregator.Post(this, Storage);
        Assert.Equal(new[] { "subscriber" }, _journal);

        EventAggregator.Post(this, Storage);
        Assert.Equal(new[] { "subscriber", "subscriber", "newcomer" }, _journal);
    }

    [Fact]
    public void A_post_from_inside_a_handler_runs_completely_before_the_outer_post_goes_on()
    {
        // Both inner posts return only after their handlers have run, so their three entries stand
        // between "outer 1" and "outer 2".
        EventAggregator.Subscribe<StorageEvent>((_, _) =>
        {
            _journal.Add("outer 1");
            EventAggregator.Post(this, new CameraRiseEvent());
            EventAggregator.Post(this, new ItemsMerged());
        });
        EventAggregator.Subscribe<StorageEvent>(Note("outer 2"));
        EventAggregator.Subscribe<CameraRiseEvent>((_, _) => _journal.Add("inner camera"));
        EventAggregator.Subscribe<ItemsMerged>((_, _) => _journal.Add("inner merged 1"));
        EventAggregator.Subscribe<ItemsMerged>((_, _) => _journal.Add("inner merged 2"));

        EventAggregator.Post(this, Storage);

        Assert.Equal(new[] { "outer 1", "inner camera", "inner merged 1", "inner merged 2", "outer 2" }, _journal);
    }

    [Fact]
    public void A_failing_handler_stops_the_post_and_the_error_reaches_the_poster()
    {
        EventAggregator.Subscribe<StorageEvent>(Note("first"));
        EventAggregator.Subscribe<StorageEvent>((_, _) => throw new InvalidOperationException("save failed"));
        EventAggregator.Subscribe<StorageEvent>(Note("third"));

        // Assert.Throws accepts only this exact type, so an error wrapped in another exception
        // would fail the case.
        var error = Assert.Throws<InvalidOperationException>(() => EventAggregator.Post(this, Storage));

        Assert.Equal("save failed", error.Message);
        Assert.Equal(new[] { "first" }, _journal);
    }

    [Fact]
    public void Records_with_the_same_fields_are_separate_topics()
    {
        // Items and cells are components, so they need scene objects; the headless host supplies a
        // world to create them in.
        var host = new HeadlessHost();
        var item = host.World.CreateObject("item").AddComponent<Item>();
        var cell = host.World.CreateObject("cell").AddComponent<Cell>();
        EventAggregator.Subscribe<ItemPlacedOnSpecialCell>((_, r) => _journal.Add($"placed {r.Item.SceneObject.Name}"));
        EventAggregator.Subscribe<ItemPlacedOnEmptySpecialCell>((_, r) => _journal.Add($"placed on empty {r.Cell.SceneObject.Name}"));

        // Both records carry the same item and cell, so only the record's type can decide which
        // handler hears it.
        EventAggregator.Post(this, new ItemPlacedOnSpecialCell(item, cell));
        Assert.Equal(new[] { "placed item" }, _journal);

        EventAggregator.Post(this, new ItemPlacedOnEmptySpecialCell(item, cell));
        Assert.Equal(new[] { "placed item", "placed on empty cell" }, _journal);
    }

    [Fact]
    public void A_replaced_item_notice_carries_the_cell_and_no_item()
    {
        var host = new HeadlessHost();
        var cell = host.World.CreateObject("slot").AddComponent<Cell>();
        // Starts as null, so a notice that never arrives is told apart from one without an item.
        ItemReplacedOnSpecialCell? received = null;
        EventAggregator.Subscribe<ItemReplacedOnSpecialCell>((_, r) => received = r);

        EventAggregator.Post(this, new ItemReplacedOnSpecialCell(cell));

        Assert.NotNull(received);
        Assert.Same(cell, received.Cell);
        Assert.Null(received.Item);
    }

    [Fact]
    public void Resetting_the_hub_empties_every_list_that_was_used()
    {
        EventAggregator.Subscribe<StorageEvent>(Note("storage"));
        // A second topic, so that a reset clearing only one list would fail.
        EventAggregator.Subscribe<LoseConditionTriggered>((_, _) => _journal.Add("lose"));

        EventAggregator.ResetAll();
        EventAggregator.Post(this, Storage);
        EventAggregator.Post(this, new LoseConditionTriggered());

        Assert.Empty(_journal);
    }

    [Fact]
    public void Subscriptions_from_many_threads_at_once_are_all_kept()
    {
        const int threads = 8;
        const int perThread = 500;
        var probes = Enumerable.Range(0, threads * perThread).Select(i => new HandlerProbe(new List<string>(), i.ToString())).ToArray();
        // Holds the workers until all eight have arrived, so that their subscriptions really
        // compete.
        using var start = new Barrier(threads);

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            start.SignalAndWait();
            // Each worker has its own block of probes; worker 2, for instance, takes indexes 1000
            // to 1499. A missing call can then only come from an entry lost in the hub.
            for (var i = 0; i < perThread; i++) EventAggregator.Subscribe<StorageEvent>(probes[t * perThread + i].OnEvent);
        });
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            // Every other probe leaves again, racing with the other threads.
            for (var i = 0; i < perThread; i += 2) EventAggregator.Unsubscribe<StorageEvent>(probes[t * perThread + i].OnEvent);
        });
        // Posted once both loops have finished, so the counts show the final list.
        EventAggregator.Post(this, Storage);

        // Even positions within a block have left and expect no call; the others expect one. Probe
        // 501 is at position 1 of its block and stays, so 2,000 of the 4,000 remain.
        for (var i = 0; i < probes.Length; i++) Assert.Equal(i % perThread % 2 == 0 ? 0 : 1, probes[i].Calls);
    }

    [Fact]
    public void Posting_to_ten_subscribers_allocates_nothing()
    {
        var probes = Enumerable.Range(0, 10).Select(_ => new CountingSubscriber()).ToArray();
        foreach (var probe in probes) EventAggregator.Subscribe<ZombieHitEvent>(probe.OnZombieHitEvent);
        // Created once outside the measurement, so that only the cost of posting is counted.
        var record = new ZombieHitEvent(new Zombie());
        // Warms the hub up, so that one-time allocations fall before the measurement.
        for (var i = 0; i < 100; i++) EventAggregator.Post(this, record);
        Assert.All(probes, p => Assert.Equal(100, p.Calls));

        var allocated = Allocations.Measure(() =>
        {
            foreach (var probe in probes) probe.Calls = 0;
            for (var i = 0; i < 10_000; i++) EventAggregator.Post(this, record);
        });

        Assert.Equal(0, allocated);
        Assert.All(probes, p => Assert.Equal(10_000, p.Calls));
    }

    /// <summary>
    /// Used in place of HandlerProbe because it keeps no journal, whose growth would allocate, and
    /// because its count can be reset from outside.
    /// </summary>
    private sealed class CountingSubscriber
    {
        public int Calls;

        public void OnZombieHitEvent(object sender, ZombieHitEvent record) => Calls++;
    }
}
