/*
 * Checks that the static Tweens entry point works on the runner of the world created last.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class StaticEntryTests
{
    [Fact]
    public void The_static_entry_point_forwards_to_the_most_recently_created_world()
    {
        var older = new HeadlessHost(0.1f);
        var newer = new HeadlessHost(0.1f);
        Assert.Same(newer.World.Tweens, Tweens.Runner);

        var calls = 0;
        Tweens.DelayedCall(0.2f, () => calls++);
        // Adding 10 here and 1 above makes a total of 11 mean that each callback ran exactly once.
        Tweens.Sequence().AppendInterval(0.2f).OnComplete(() => calls += 10);

        older.Step(5);
        Assert.Equal(0, calls);
        newer.Step(2);
        Assert.Equal(11, calls);
    }
}
