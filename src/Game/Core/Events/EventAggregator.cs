namespace Core.Events;

/// <summary>
/// The process-wide publish/subscribe hub. The record's class is the topic: a post reaches the handlers subscribed
/// for exactly that class, in subscription order, on the poster's call stack.
/// </summary>
/// <remarks>
/// Handler lists are never changed in place. Subscribe and unsubscribe build a new array and swap it in atomically;
/// a post reads the array once and walks that snapshot. So a handler that unsubscribes itself (a state leaving on a
/// button press does exactly that) is not called again in that post, the handlers after it still are, and a handler
/// subscribed during a post first hears the next one. A handler that throws stops the post and the error reaches the
/// poster. Posting allocates nothing.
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
        while (true)
        {
            var current = Volatile.Read(ref EventHolder<T>.Event);
            var next = new Action<object, T>[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[current.Length] = handler;
            if (Interlocked.CompareExchange(ref EventHolder<T>.Event, next, current) == current) return;
        }
    }

    /// <summary>
    /// Removes the last subscription equal to <paramref name="handler"/> (same target object and method, so a handler
    /// built anew from the same object and method will do); does nothing when there is none.
    /// </summary>
    public static void Unsubscribe<T>(Action<object, T> handler) where T : class
    {
        if (handler is null) return;
        while (true)
        {
            var current = Volatile.Read(ref EventHolder<T>.Event);
            var index = Array.LastIndexOf(current, handler);
            if (index < 0) return;
            Action<object, T>[] next;
            if (current.Length == 1)
            {
                next = [];
            }
            else
            {
                next = new Action<object, T>[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }
            if (Interlocked.CompareExchange(ref EventHolder<T>.Event, next, current) == current) return;
        }
    }

    /// <summary>Calls every handler of <typeparamref name="T"/> with (<paramref name="sender"/>, <paramref name="record"/>).</summary>
    public static void Post<T>(object sender, T record) where T : class
    {
        var handlers = Volatile.Read(ref EventHolder<T>.Event);
        for (var i = 0; i < handlers.Length; i++) handlers[i](sender, record);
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

    /// <summary>The handler list of one record class; each record class gets its own closed holder type.</summary>
    private static class EventHolder<T> where T : class
    {
        public static Action<object, T>[] Event = [];

        static EventHolder() => Register(typeof(T).Name, static () => Interlocked.Exchange(ref Event, []), static () => Volatile.Read(ref Event).Length);
    }
}
