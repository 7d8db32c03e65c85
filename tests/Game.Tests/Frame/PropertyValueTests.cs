/*
 * Tests when the UI properties store a value and tell their listeners: a write is heard if it is
 * forced or differs from the held value, and is otherwise silent. Fixed cases cover the bool
 * property, the edge values of floats and the listener list, while the last one checks random
 * writes to an int property against a small model. Listeners are added after the starting value is
 * set, so they hear only the writes under test.
 */
using Core.UI;
using CsCheck;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

public class PropertyValueTests
{
    /// <summary>
    /// Only the sign bit is set. It equals 0f as a number, so the tests tell the two apart by their
    /// bits.
    /// </summary>
    private static readonly float NegativeZero = BitConverter.Int32BitsToSingle(unchecked((int)0x80000000));

    [Fact]
    public void New_properties_start_from_their_documented_values()
    {
        Assert.Equal(1, new IntProperty(1).Value);
        Assert.Equal(-40, new IntProperty(-40).Value);
        Assert.False(new BoolProperty().Value);
        // Compared as bits, so a negative zero would fail.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(new FloatProperty().Value));
    }

    [Fact]
    public void Setting_true_on_a_new_bool_property_notifies_once_and_repeating_it_is_silent()
    {
        var property = new BoolProperty();
        var heard = new List<bool>();
        property.RegisterValueChangeListener(heard.Add);

        property.SetValue(true, false);
        property.SetValue(true, false);

        Assert.True(property.Value);
        Assert.Equal(new[] { true }, heard);
    }

    /// <summary>
    /// Columns are the held value, the written value and whether the write is heard. NaN differs
    /// even from itself, so repeating it is heard; the smallest step above zero is heard too, so
    /// there is no tolerance.
    /// </summary>
    public static TheoryData<float, float, bool> FloatWrites => new()
    {
        { 0f, 0f, false },
        { 0f, NegativeZero, false },
        { NegativeZero, 0f, false },
        { 1.5f, 1.5f, false },
        { 0f, float.NaN, true },
        { float.NaN, float.NaN, true },
        { float.NaN, 0f, true },
        { 0f, float.Epsilon, true },
        { float.PositiveInfinity, float.PositiveInfinity, false },
    };

    [Theory]
    [MemberData(nameof(FloatWrites))]
    public void Unforced_float_writes_compare_as_ieee_numbers(float held, float written, bool expectHeard)
    {
        var property = new FloatProperty();
        // Forced, because an unforced negative zero would count as equal to the starting zero and
        // never be stored.
        property.SetValue(held, true);
        var heard = new List<float>();
        property.RegisterValueChangeListener(heard.Add);

        property.SetValue(written, false);

        var expectedStored = expectHeard ? written : held;
        // Bits, not values: a silent write must not even swap the sign of a zero.
        Assert.Equal(BitConverter.SingleToInt32Bits(expectedStored), BitConverter.SingleToInt32Bits(property.Value));
        Assert.Equal(expectHeard ? 1 : 0, heard.Count);
        if (expectHeard) Assert.Equal(BitConverter.SingleToInt32Bits(written), BitConverter.SingleToInt32Bits(heard[0]));
    }

    [Fact]
    public void Listeners_added_on_the_event_and_through_the_interface_share_one_ordered_list()
    {
        var property = new IntProperty(0);
        var heard = new List<string>();
        // Kept in a variable, so that the handler added on the event can be removed through the
        // interface method.
        Action<int> direct = v => heard.Add($"direct {v}");
        property.OnValueChanged += direct;
        property.RegisterValueChangeListener(v => heard.Add($"registered {v}"));

        property.SetValue(3, false);
        property.UnregisterValueChangeListener(direct);
        property.SetValue(4, false);

        Assert.Equal(new[] { "direct 3", "registered 3", "registered 4" }, heard);
    }

    [Fact]
    public void An_int_property_hears_exactly_the_forced_writes_and_the_real_changes()
    {
        // With only seven values, repeated ones come up often, so silent writes are well covered;
        // an empty sequence is possible too.
        var writes = Gen.Select(Gen.Int[-3, 3], Gen.Bool).Array[0, 30];
        Gen.Select(Gen.Int[-3, 3], writes).Sample((start, sequence) =>
        {
            var property = new IntProperty(start);
            var heard = new List<int>();
            property.RegisterValueChangeListener(heard.Add);

            var expected = new List<int>();
            var model = start;
            foreach (var (value, force) in sequence)
            {
                // Must compare before the model moves on. Starting at 2, the writes 2 unforced, 2
                // forced and 1 unforced are heard as 2, 1.
                if (force || value != model) expected.Add(value);
                model = value;
                property.SetValue(value, force);
            }

            Assert.Equal(expected, heard);
            Assert.Equal(model, property.Value);
        });
    }
}
