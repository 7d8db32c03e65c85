/*
 * Runs the shared property listener contract against IntProperty, which takes its value through
 * the constructor.
 */
using Core.UI;

namespace Scrapline.Game.Tests.Frame;

public sealed class IntPropertyListenerTests : PropertyListenerContract<int>
{
    protected override int Held => 5;
    protected override int Other => -7;

    protected override IProperty<int> CreateHolding(int value) => new IntProperty(value);
}
