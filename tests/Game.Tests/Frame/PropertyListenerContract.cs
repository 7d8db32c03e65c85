/*
 * Holds each property class to the same listener rules: call order, forced and silent writes,
 * repeated registrations, removal, and changes made while a notification runs. A concrete subclass
 * supplies the factory and two values, and xUnit runs the inherited tests once for each such
 * subclass. Every test builds its own property, registers listeners that record into a local list
 * or counter, writes through SetValue and compares the record. Held and Other must differ by the
 * property's own comparison, otherwise the unforced writes here would be silent.
 */
using Core.UI;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

/// <summary>
/// The listener rules every observable property must keep. Each property class is written on its own, so each runs
/// the whole contract through a derived class.
/// </summary>
public abstract class PropertyListenerContract<T>
{
    /// <summary>A fresh property holding <see cref="Held"/>.</summary>
    protected abstract IProperty<T> CreateHolding(T value);

    /// <summary>A value to start from.</summary>
    protected abstract T Held { get; }

    /// <summary>A value different from <see cref="Held"/>.</summary>
    protected abstract T Other { get; }

    [Fact]
    public void Listeners_hear_a_change_in_registration_order_with_the_new_value()
    {
        var property = CreateHolding(Held);
        var heard = new List<string>();
        property.RegisterValueChangeListener(v => heard.Add($"first {v}"));
        property.RegisterValueChangeListener(v => heard.Add($"second {v}"));

        property.SetValue(Other, false);

        Assert.Equal(new[] { $"first {Other}", $"second {Other}" }, heard);
        Assert.Equal(Other, property.Value);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Writing_the_held_value_notifies_only_when_forced(bool force, int expectedCalls)
    {
        var property = CreateHolding(Held);
        var heard = new List<T>();
        property.RegisterValueChangeListener(heard.Add);

        property.SetValue(Held, force);

        // Repeat with a count of 0 gives an empty sequence, so one assertion covers both the
        // silent write and the forced one.
        Assert.Equal(Enumerable.Repeat(Held, expectedCalls), heard);
        Assert.Equal(Held, property.Value);
    }

    [Fact]
    public void A_listener_registered_twice_is_called_twice_and_one_unregister_leaves_one_registration()
    {
        var property = CreateHolding(Held);
        var calls = 0;
        Action<T> listener = _ => calls++;
        property.RegisterValueChangeListener(listener);
        property.RegisterValueChangeListener(listener);

        property.SetValue(Other, true);
        Assert.Equal(2, calls);

        property.UnregisterValueChangeListener(listener);
        // Forced, so the count does not depend on how values compare. The total goes from 2 to 3
        // because one registration of the listener is left.
        property.SetValue(Held, true);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Unregistering_removes_the_most_recent_registration()
    {
        var property = CreateHolding(Held);
        var heard = new List<string>();
        Action<T> a = _ => heard.Add("a");
        Action<T> b = _ => heard.Add("b");
        property.RegisterValueChangeListener(a);
        property.RegisterValueChangeListener(b);
        property.RegisterValueChangeListener(a);

        // The list is a, b, a. Dropping the last entry leaves a, b, while dropping the first would
        // leave b, a, so the order heard shows which one went.
        property.UnregisterValueChangeListener(a);
        property.SetValue(Other, true);

        Assert.Equal(new[] { "a", "b" }, heard);
    }

    [Fact]
    public void An_unregistered_listener_is_not_called_and_removing_an_unknown_one_changes_nothing()
    {
        var property = CreateHolding(Held);
        var heard = new List<string>();
        Action<T> gone = _ => heard.Add("gone");
        property.RegisterValueChangeListener(gone);
        property.RegisterValueChangeListener(_ => heard.Add("kept"));

        property.UnregisterValueChangeListener(gone);
        property.UnregisterValueChangeListener(gone);
        // This lambda is a new delegate that equals no registered one, so the call must neither
        // throw nor disturb the listener that stays.
        property.UnregisterValueChangeListener(_ => heard.Add("never registered"));
        property.SetValue(Other, true);

        Assert.Equal(new[] { "kept" }, heard);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_notification_take_effect_from_the_next_one()
    {
        var property = CreateHolding(Held);
        var heard = new List<string>();
        Action<T> late = _ => heard.Add("late");
        Action<T> removed = _ => heard.Add("removed");
        property.RegisterValueChangeListener(_ =>
        {
            heard.Add("first");
            // Both changes happen while the first write is still notifying, so that round keeps
            // the listeners it started with: "removed" is still heard and "late" is not.
            property.RegisterValueChangeListener(late);
            property.UnregisterValueChangeListener(removed);
        });
        property.RegisterValueChangeListener(removed);

        property.SetValue(Other, true);
        Assert.Equal(new[] { "first", "removed" }, heard);

        heard.Clear();
        // The first listener runs again here and registers "late" a second time, but that copy
        // would only be heard from a third write.
        property.SetValue(Held, true);
        Assert.Equal(new[] { "first", "late" }, heard);
    }

    [Fact]
    public void Listeners_see_the_new_value_already_stored_when_called()
    {
        var property = CreateHolding(Held);
        var seen = new List<T>();
        // Reads the property instead of the argument, so a property that notified before storing
        // would record Held and fail.
        property.RegisterValueChangeListener(_ => seen.Add(property.Value));

        property.SetValue(Other, false);

        Assert.Equal(new[] { Other }, seen);
    }
}
