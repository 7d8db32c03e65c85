/*
 * Runs the shared property listener contract against FloatProperty, with two values a float holds
 * exactly, so they compare without a tolerance.
 */
using Core.UI;

namespace Scrapline.Game.Tests.Frame;

public sealed class FloatPropertyListenerTests : PropertyListenerContract<float>
{
    protected override float Held => 0.5f;
    protected override float Other => -3.25f;

    protected override IProperty<float> CreateHolding(float value)
    {
        var property = new FloatProperty();
        property.SetValue(value, true);
        return property;
    }
}
