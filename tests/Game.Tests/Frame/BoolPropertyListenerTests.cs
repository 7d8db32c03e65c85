/*
 * Runs the shared property listener contract against BoolProperty, with false as the held value
 * and true as the other.
 */
using Core.UI;

namespace Scrapline.Game.Tests.Frame;

public sealed class BoolPropertyListenerTests : PropertyListenerContract<bool>
{
    protected override bool Held => false;
    protected override bool Other => true;

    protected override IProperty<bool> CreateHolding(bool value)
    {
        var property = new BoolProperty();
        property.SetValue(value, true);
        return property;
    }
}
