using System.Numerics;

namespace Core.Events;

/// <summary>
/// The process-wide publish/subscribe hub. The record's class is the topic: a post reaches the handlers subscribed
/// for exactly that class, in subscription order, on the poster's call stack.
/// </summary>
/// <remarks>
/// Handler lists are never changed in place. Subscribe and unsubscribe fill a new list and swap it in atomically;
/// a post reads the list once and walks that snapshot. So a handler that unsubscribes itself (a state leaving on a
/// button press does exactly that) is not called again in that post, the handlers after it still are, and a handler
/// subscribed during a post first hears the next one. A handler that throws stops the post and the error reaches the
/// poster. Posting allocates nothing, and once the lists have been as long as they get, neither do subscribing and
/// unsubscribing: a replaced list goes back to its class's pool as soon as no post of that class is running (a post
/// running at the time may still be walking it), and the next change takes its list from there. Subscribe and
/// unsubscribe may be called from any thread; posts never wait for them.
/// </remarks>
public static class EventAggregator
{
    private static readonly object ResetGate = new();
    private static readonly List<Action> Resets = new();
    private static readonly List<KeyValuePair<string, Func<int>>> Counters = new();

    /// <summary>Appends <paramref name="handler"/> to the list of <typeparamref name="T"/>; twice subscribed, twice called.</summary>
    public static void Subscribe<T>(Action<object, T> handler) where T : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        EventHolder<T>.Add(handler);
    }

    /// <summary>
    /// Removes the last subscription equal to <paramref name="handler"/> (same target object and method, so a handler
    /// built anew from the same object and method will do); does nothing when there is none.
    /// </summary>
    public static void Unsubscribe<T>(Action<object, T> handler) where T : class
    {
        if (handler is null) return;
        EventHolder<T>.Remove(handler);
    }

    /// <summary>Calls every handler of <typeparamref name="T"/> with (<paramref name="sender"/>, <paramref name="record"/>).</summary>
    public static void Post<T>(object sender, T record) where T : class
    {
        // The count goes up before the list is read, so a change made meanwhile keeps the list this post walks out
        // of the pool until the post is over.
        Interlocked.Increment(ref EventHolder<T>.Posting);
        try
        {
            var handlers = Volatile.Read(ref EventHolder<T>.Event);
            var items = handlers.Items;
            for (var i = 0; i < handlers.Length; i++) items[i](sender, record);
        }
        finally
        {
            if (Interlocked.Decrement(ref EventHolder<T>.Posting) == 0 && Volatile.Read(ref EventHolder<T>.Retired) != 0)
                EventHolder<T>.ReleaseRetired();
        }
    }

    /// <summary>
    /// Empties the handler list of every record class used so far. The game never calls this: the hub lives as long
    /// as the process, and tests call it so that each starts from an empty hub.
    /// </summary>
    internal static void ResetAll()
    {
        lock (ResetGate)
        {
            for (var i = 0; i < Resets.Count; i++) Resets[i]();
        }
    }

    /// <summary>
    /// How many handlers each record class has now, by class name in the order the classes were first used; classes
    /// without a handler are left out. Read by the soak's counters, never by the game: it allocates.
    /// </summary>
    public static List<KeyValuePair<string, int>> HandlerCounts()
    {
        var counts = new List<KeyValuePair<string, int>>();
        lock (ResetGate)
        {
            for (var i = 0; i < Counters.Count; i++)
            {
                var n = Counters[i].Value();
                if (n > 0) counts.Add(new KeyValuePair<string, int>(Counters[i].Key, n));
            }
        }
        return counts;
    }

    private static void Register(string name, Action reset, Func<int> count)
    {
        lock (ResetGate)
        {
            Resets.Add(reset);
            Counters.Add(new KeyValuePair<string, Func<int>>(name, count));
        }
    }

    /// <summary>
    /// One published handler list: the first <see cref="Length"/> entries of <see cref="Items"/>, the rest empty.
    /// Nothing changes it while it is published or while a post may still walk it.
    /// </summary>
    private sealed class HandlerList<T>(int capacity) where T : class
    {
        public static readonly HandlerList<T> Empty = new(0);

        public readonly Action<object, T>[] Items = capacity == 0 ? [] : new Action<object, T>[capacity];

        /// <summary>The live handlers in the list.</summary>
        public int Length;
    }

    /// <summary>The handler list of one record class and its pool; each record class gets its own closed holder type.</summary>
    private static class EventHolder<T> where T : class
    {
        /// <summary>The smallest list the pool hands out; lists come in powers of two from here.</summary>
        private const int SmallestCapacity = 4;

        /// <summary>Spare lists kept per size; more are left to the collector.</summary>
        private const int SparesPerSize = 4;

        public static HandlerList<T> Event = HandlerList<T>.Empty;

        /// <summary>Posts of this class now running, on any thread and nested ones counted apart.</summary>
        public static int Posting;

        /// <summary>How many replaced lists wait for the running posts to end (read without the gate).</summary>
        public static int Retired;

        private static readonly object Gate = new();
        private static readonly List<HandlerList<T>> RetiredLists = new();

        // Spare lists by size: index k holds lists of SmallestCapacity << k entries.
        private static readonly List<Stack<HandlerList<T>>> Spares = new();

        static EventHolder() => Register(typeof(T).Name, Reset, static () => Volatile.Read(ref Event).Length);

        public static void Add(Action<object, T> handler)
        {
            lock (Gate)
            {
                var current = Event;
                var next = Rent(current.Length + 1);
                Array.Copy(current.Items, next.Items, current.Length);
                next.Items[current.Length] = handler;
                next.Length = current.Length + 1;
                Publish(current, next);
            }
        }

        public static void Remove(Action<object, T> handler)
        {
            lock (Gate)
            {
                var current = Event;
                var index = Array.LastIndexOf(current.Items, handler, current.Length - 1, current.Length);
                if (index < 0) return;
                var length = current.Length - 1;
                var next = length == 0 ? HandlerList<T>.Empty : Rent(length);
                Array.Copy(current.Items, 0, next.Items, 0, index);
                Array.Copy(current.Items, index + 1, next.Items, index, length - index);
                next.Length = length;
                Publish(current, next);
            }
        }

        /// <summary>Called by the post that brought the count of running posts to zero while replaced lists wait.</summary>
        public static void ReleaseRetired()
        {
            lock (Gate)
            {
                // Another post may have started since; the last one of them to end releases the lists then.
                if (Interlocked.CompareExchange(ref Posting, 0, 0) != 0) return;
                ReleaseRetiredLocked();
            }
        }

        /// <summary>Swaps <paramref name="next"/> in and puts <paramref name="current"/> back once no post can hold it.</summary>
        private static void Publish(HandlerList<T> current, HandlerList<T> next)
        {
            // The exchange is a full fence: a post that has not yet raised the count will read the new list.
            Interlocked.Exchange(ref Event, next);
            if (current == HandlerList<T>.Empty) return;
            if (Interlocked.CompareExchange(ref Posting, 0, 0) == 0)
            {
                Return(current);
                if (RetiredLists.Count != 0) ReleaseRetiredLocked();
                return;
            }
            RetiredLists.Add(current);
            Volatile.Write(ref Retired, RetiredLists.Count);
        }

        private static void ReleaseRetiredLocked()
        {
            for (var i = 0; i < RetiredLists.Count; i++) Return(RetiredLists[i]);
            RetiredLists.Clear();
            Volatile.Write(ref Retired, 0);
        }

        private static HandlerList<T> Rent(int length)
        {
            var size = SizeIndex(length);
            if (size < Spares.Count && Spares[size].TryPop(out var spare)) return spare;
            return new HandlerList<T>(SmallestCapacity << size);
        }

        private static void Return(HandlerList<T> list)
        {
            // The entries go, so a pooled list keeps no destroyed object alive.
            Array.Clear(list.Items, 0, list.Length);
            list.Length = 0;
            var size = SizeIndex(list.Items.Length);
            while (Spares.Count <= size) Spares.Add(new Stack<HandlerList<T>>(SparesPerSize));
            if (Spares[size].Count < SparesPerSize) Spares[size].Push(list);
        }

        private static int SizeIndex(int length) =>
            length <= SmallestCapacity ? 0 : BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)length)) - BitOperations.Log2(SmallestCapacity);

        private static void Reset()
        {
            lock (Gate)
            {
                // A post still running keeps walking the list it read; everything else is dropped.
                Interlocked.Exchange(ref Event, HandlerList<T>.Empty);
                RetiredLists.Clear();
                Volatile.Write(ref Retired, 0);
                Spares.Clear();
            }
        }
    }
}
