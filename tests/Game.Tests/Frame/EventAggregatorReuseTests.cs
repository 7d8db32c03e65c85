/*
 * Drives the static hub with Ping, a record type private to this class, so the handlers a post
 * reaches are those the case itself added. Named subscribers write to a shared journal and can run
 * an extra action in mid-post, which shows which list a post walked and in what order. Counter
 * subscribers only raise a number, because a growing journal would itself allocate and spoil the
 * allocation cases. Those cases first repeat their step to warm the pool up, then hand it to
 * AllocatedOver, which resets the counters and measures.
 */
using System.Runtime.CompilerServices;
using Core.Events;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

/// <summary>
/// The hub takes its handler lists from a pool: a replaced list is reused only once no post can still be walking it.
/// These cases change the lists while posts run (nested, from the handlers themselves, from another thread) and check
/// each post still walks exactly the list it started with, and that churn in steady state allocates nothing.
/// </summary>
public sealed class EventAggregatorReuseTests : ProcessStateTest
{
    /// <summary>
    /// One shared instance, made ahead of the posts, so that no measured step pays for creating a
    /// record.
    /// </summary>
    private static readonly Ping Record = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the journal starts empty; the
    /// cases clear it themselves between two posts.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void A_list_replaced_during_a_post_is_not_reused_while_that_post_walks_it()
    {
        var first = new Named(_journal, "first");
        var second = new Named(_journal, "second");
        var third = new Named(_journal, "third");
        var newcomer = new Named(_journal, "newcomer");
        // Limits the churn to the first call, so the second post checks a list that no longer
        // changes.
        var outer = true;
        first.Also = () =>
        {
            if (!outer) return;
            outer = false;
            // The entries go from three to two, then three, two and three again, ending as first,
            // second, newcomer. Were the walked list refilled with that, the running post would
            // record "newcomer" where "third" is expected.
            EventAggregator.Unsubscribe(third.Handler);
            // Churn in the same list size: a list handed back too early would be filled anew here.
            EventAggregator.Subscribe(newcomer.Handler);
            EventAggregator.Unsubscribe(newcomer.Handler);
            EventAggregator.Subscribe(newcomer.Handler);
        };
        Subscribe(first, second, third);

        EventAggregator.Post(this, Record);
        Assert.Equal(new[] { "first", "second", "third" }, _journal);

        _journal.Clear();
        EventAggregator.Post(this, Record);
        Assert.Equal(new[] { "first", "second", "newcomer" }, _journal);
    }

    [Fact]
    public void A_nested_post_ending_does_not_free_the_list_the_outer_post_still_walks()
    {
        var first = new Named(_journal, "first");
        var second = new Named(_journal, "second");
        var third = new Named(_journal, "third");
        var newcomer = new Named(_journal, "newcomer");
        var depth = 0;
        first.Also = () =>
        {
            // Only the first call goes on: the nested post calls this handler again, and without
            // the check it would nest without end.
            if (depth++ != 0) return;
            EventAggregator.Unsubscribe(third.Handler);
            // This post begins and ends while the outer one is still at its first entry. If its
            // end counted as the end of all posts, the three changes below could take the outer
            // post's list for reuse.
            EventAggregator.Post(this, Record);
            EventAggregator.Subscribe(newcomer.Handler);
            EventAggregator.Unsubscribe(newcomer.Handler);
            EventAggregator.Subscribe(newcomer.Handler);
        };
        Subscribe(first, second, third);

        EventAggregator.Post(this, Record);

        // The inner post walks the list without the third; the outer one goes on with its own.
        Assert.Equal(new[] { "first", "first", "second", "second", "third" }, _journal);
        _journal.Clear();
        // Any value but zero keeps the extra action silent in the next post.
        depth = 1;
        EventAggregator.Post(this, Record);
        Assert.Equal(new[] { "first", "second", "newcomer" }, _journal);
    }

    [Fact]
    public void A_post_stopped_by_a_throwing_handler_still_lets_its_list_go()
    {
        var churn = new Counter();
        var throwing = true;
        // Stands ahead of the counter in the list, so a throw here ends the post before the
        // counter is called, though the list has already been replaced twice.
        EventAggregator.Subscribe<Ping>((_, _) =>
        {
            EventAggregator.Unsubscribe(churn.Handler);
            EventAggregator.Subscribe(churn.Handler);
            if (throwing) throw new InvalidOperationException("handler failed");
        });
        EventAggregator.Subscribe(churn.Handler);
        for (var i = 0; i < 20; i++) Assert.Throws<InvalidOperationException>(() => EventAggregator.Post(this, Record));
        throwing = false;
        for (var i = 0; i < 20; i++) EventAggregator.Post(this, Record);
        // The twenty throwing posts never reach the counter; the twenty after them call it once
        // each, from the list they started with, although it is removed and added again meanwhile.
        Assert.Equal(20, churn.Calls);

        var allocated = AllocatedOver(1_000, PostOnce, churn);

        // A post count left raised by the throw would keep every replaced list out of the pool for good.
        Assert.Equal(0, allocated);
        Assert.Equal(1_000, churn.Calls);
    }

    [Fact]
    public async Task A_change_from_another_thread_during_a_post_leaves_that_post_its_list()
    {
        var first = new Named(_journal, "first");
        var second = new Named(_journal, "second");
        var third = new Named(_journal, "third");
        var newcomer = new Named(_journal, "newcomer");
        // Two signals fix the order across the threads: the post is inside its first handler, then
        // the other thread makes its changes, then the post goes on.
        using var inPost = new ManualResetEventSlim();
        using var changed = new ManualResetEventSlim();
        var once = true;
        first.Also = () =>
        {
            if (!once) return;
            once = false;
            inPost.Set();
            // Blocks the posting thread inside the post until the changes are complete. The time
            // limit turns a lost signal into a failed assertion instead of a hang.
            Assert.True(changed.Wait(TimeSpan.FromSeconds(30)));
        };
        Subscribe(first, second, third);

        var other = Task.Run(() =>
        {
            Assert.True(inPost.Wait(TimeSpan.FromSeconds(30)));
            EventAggregator.Unsubscribe(third.Handler);
            EventAggregator.Subscribe(newcomer.Handler);
            EventAggregator.Unsubscribe(newcomer.Handler);
            EventAggregator.Subscribe(newcomer.Handler);
            changed.Set();
        });
        EventAggregator.Post(this, Record);
        // Brings a failed assertion or an error in the task back to the test.
        await other;
        Assert.Equal(new[] { "first", "second", "third" }, _journal);

        _journal.Clear();
        EventAggregator.Post(this, Record);
        Assert.Equal(new[] { "first", "second", "newcomer" }, _journal);
    }

    [Fact]
    public async Task Posts_on_one_thread_see_whole_lists_while_another_thread_changes_them()
    {
        const int posts = 200_000;
        var anchor = new Counter();
        // The visitors come and go one at a time, so the list switches between one entry and two
        // while the anchor stays first.
        var visitors = Enumerable.Range(0, 6).Select(_ => new Counter()).ToArray();
        EventAggregator.Subscribe(anchor.Handler);
        var stop = 0;
        var churn = Task.Run(() =>
        {
            for (var round = 0; Volatile.Read(ref stop) == 0; round++)
            {
                var visitor = visitors[round % visitors.Length];
                EventAggregator.Subscribe(visitor.Handler);
                EventAggregator.Unsubscribe(visitor.Handler);
            }
        });

        var torn = 0;
        try
        {
            for (var i = 0; i < posts; i++)
            {
                // Posts are made on this thread alone and handlers run inside them, so the plain
                // counters need no locking.
                var before = anchor.Calls;
                // A list cleared or refilled under a running post shows as a null entry or a second anchor call.
                EventAggregator.Post(this, Record);
                if (anchor.Calls != before + 1) torn++;
            }
        }
        finally
        {
            // Also runs when a post throws; otherwise the task would go on changing the static hub
            // during later cases.
            Volatile.Write(ref stop, 1);
            await churn;
        }

        Assert.Equal(0, torn);
        EventAggregator.Post(this, Record);
        Assert.Equal(posts + 1, anchor.Calls);
        // A post calls a visitor at most once. The extra post above adds nothing, as each round
        // ends with an unsubscribe and the task is over by then.
        Assert.All(visitors, v => Assert.True(v.Calls <= posts));
    }

    /// <summary>
    /// Three is the smallest size at which the first, middle and last counters, at indexes 0, 1 and
    /// 2, are different objects.
    /// </summary>
    public static TheoryData<int> ListSizes => new() { 3, 4, 5, 40, 200 };

    [Theory]
    [MemberData(nameof(ListSizes))]
    public void Subscribe_unsubscribe_and_post_allocate_nothing_once_warmed_up(int size)
    {
        var counters = Enumerable.Range(0, size).Select(_ => new Counter()).ToArray();
        foreach (var counter in counters) EventAggregator.Subscribe(counter.Handler);
        var middle = counters[size / 2].Handler;
        var last = counters[^1].Handler;
        // Ends with the order it keeps from then on. With three counters, 0 1 2 becomes 0 2 for
        // the first post, and 0 2 1 for the second. The middle one therefore gets one call a cycle
        // and the others two.
        void Cycle()
        {
            EventAggregator.Unsubscribe(middle);
            EventAggregator.Post(this, Record);
            EventAggregator.Subscribe(middle);
            EventAggregator.Unsubscribe(last);
            EventAggregator.Unsubscribe(middle);
            EventAggregator.Subscribe(last);
            EventAggregator.Subscribe(middle);
            EventAggregator.Post(this, Record);
        }
        for (var i = 0; i < 10; i++) Cycle();
        Assert.Equal((2 * 10, 10, 2 * 10), (counters[0].Calls, counters[size / 2].Calls, counters[^1].Calls));

        var allocated = AllocatedOver(1_000, Cycle, counters);

        Assert.Equal(0, allocated);
        Assert.Equal(2 * 1_000, counters[0].Calls);
        Assert.Equal(1_000, counters[size / 2].Calls);
        Assert.Equal(2 * 1_000, counters[^1].Calls);
    }

    [Fact]
    public void Changes_made_from_the_handlers_during_posts_allocate_nothing_once_warmed_up()
    {
        var counters = Enumerable.Range(0, 12).Select(_ => new Counter()).ToArray();
        foreach (var counter in counters) EventAggregator.Subscribe(counter.Handler);
        var leaving = counters[3].Handler;
        // Stops the nested post from posting again; it is lowered afterwards so that the next
        // outer post nests too.
        var nested = false;
        EventAggregator.Subscribe<Ping>((_, _) =>
        {
            EventAggregator.Unsubscribe(leaving);
            EventAggregator.Subscribe(leaving);
            if (nested) return;
            nested = true;
            EventAggregator.Post(this, Record);
            nested = false;
        });
        for (var i = 0; i < 10; i++) EventAggregator.Post(this, Record);
        Assert.Equal(2 * 10, counters[0].Calls);

        var allocated = AllocatedOver(1_000, PostOnce, counters);

        Assert.Equal(0, allocated);
        // Every counter comes before the changer, so each outer post and its nested one call it once each.
        Assert.Equal(2 * 1_000, counters[0].Calls);
    }

    [Fact]
    public void A_pooled_list_keeps_no_unsubscribed_handler_alive()
    {
        var stays = new Counter();
        EventAggregator.Subscribe(stays.Handler);
        // The counter must be created in a separate method, so that no local here keeps it
        // reachable during the collections.
        var gone = SubscribeAndLeave();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // A pooled list that still held the old entry would keep the delegate, and through it the
        // counter, alive.
        Assert.False(gone.IsAlive);
        EventAggregator.Post(this, Record);
        Assert.Equal(1, stays.Calls);
    }

    /// <summary>
    /// Inlining would move the local into the caller's frame, where it could outlive the
    /// collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeAndLeave()
    {
        var counter = new Counter();
        EventAggregator.Subscribe(counter.Handler);
        EventAggregator.Unsubscribe(counter.Handler);
        return new WeakReference(counter);
    }

    private void PostOnce() => EventAggregator.Post(this, Record);

    /// <summary>
    /// Bytes this thread allocates over <paramref name="times"/> calls of <paramref name="step"/>, the
    /// <paramref name="counted"/> counters counting those calls from zero.
    /// </summary>
    private static long AllocatedOver(int times, Action step, params Counter[] counted) =>
        Allocations.Measure(() =>
        {
            // The reset belongs to the measured action, so the counts afterwards are those of one
            // run, however often the action is run.
            foreach (var counter in counted) counter.Calls = 0;
            for (var i = 0; i < times; i++) step();
        });

    private static void Subscribe(params Named[] handlers)
    {
        foreach (var handler in handlers) EventAggregator.Subscribe(handler.Handler);
    }

    private sealed class Ping;

    private sealed class Named
    {
        private readonly List<string> _journal;
        private readonly string _name;

        public Named(List<string> journal, string name)
        {
            _journal = journal;
            _name = name;
            // The delegate is made once and kept, so subscribing and unsubscribing use the same
            // instance and reading it allocates nothing.
            Handler = OnPing;
        }

        public Action<object, Ping> Handler { get; }

        /// <summary>
        /// Runs after the name is written, so a nested post's entries follow the name of the
        /// handler that made it.
        /// </summary>
        public Action? Also { get; set; }

        private void OnPing(object sender, Ping record)
        {
            _journal.Add(_name);
            Also?.Invoke();
        }
    }

    private sealed class Counter
    {
        public Counter() => Handler = OnPing;

        /// <summary>
        /// A writable field, so that AllocatedOver can set it back to zero.
        /// </summary>
        public int Calls;

        public Action<object, Ping> Handler { get; }

        private void OnPing(object sender, Ping record) => Calls++;
    }
}
