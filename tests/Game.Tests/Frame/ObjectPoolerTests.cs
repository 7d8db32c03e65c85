/*
 * Checks how the object pooler fills its pools, hands objects out in turn and takes them back. The
 * constructor sets up a headless host, a root under which pooled objects are created, and a second
 * parent to move them to. The objects are numbered as they are built, so the tests can tell from a
 * name which one was handed out. Messages are read from the captured log.
 */
using Core.Tools;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

public sealed class ObjectPoolerTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private readonly List<LogEntry> _log;
    private readonly SceneObject _root;
    private readonly SceneObject _elsewhere;
    private readonly ObjectPooler<Pooled> _pooler;

    public ObjectPoolerTests()
    {
        _host = new HeadlessHost();
        _log = Log.Capture();
        _root = _host.World.CreateObject("pool root");
        _elsewhere = _host.World.CreateObject("elsewhere");
        // Extending is off, so a pool keeps the size it was created with and starts over after its
        // last object.
        _pooler = new ObjectPooler<Pooled>(_root.Transform, isDynamicExtend: false, dynamicExtendCount: 0);
    }

    private static ObjectTemplate Template(string name)
    {
        // Captured by the builder, so the count runs on for each object built from this template:
        // "bullet 1", "bullet 2" and so on. A new template starts again at 1.
        var built = 0;
        return new ObjectTemplate(name, root =>
        {
            root.Name = $"{name} {++built}";
            root.AddComponent<Pooled>();
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_pool_hands_its_objects_out_in_turn_and_activates_each(int count)
    {
        _pooler.CreatePool("bullets", Template("bullet"), count);
        Assert.Equal(count, _root.Transform.ChildCount);
        Assert.All(_root.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));

        var handedOut = new List<string>();
        // Two full rounds and one more: a pool of three is asked seven times and gives 1, 2, 3, 1,
        // 2, 3, 1.
        for (var i = 0; i < 2 * count + 1; i++)
        {
            var pooled = _pooler.GetPooledObject("bullets");
            Assert.NotNull(pooled);
            Assert.True(pooled.SceneObject.ActiveInHierarchy);
            handedOut.Add(pooled.SceneObject.Name);
        }

        var expected = Enumerable.Range(0, 2 * count + 1).Select(i => $"bullet {i % count + 1}");
        Assert.Equal(expected, handedOut);
        Assert.Empty(_log);
    }

    [Fact]
    public void Pools_of_different_tags_hand_out_only_their_own_objects()
    {
        _pooler.CreatePool("bullets", Template("bullet"), 2);
        _pooler.CreatePool("shells", Template("shell"), 1);

        // Select is lazy, so the objects are requested while the assertion walks the names.
        var names = new[] { "bullets", "shells", "bullets", "shells" }.Select(t => _pooler.GetPooledObject(t)!.SceneObject.Name);

        Assert.Equal(new[] { "bullet 1", "shell 1", "bullet 2", "shell 1" }, names);
    }

    [Fact]
    public void Creating_a_pool_under_a_used_tag_logs_once_and_keeps_the_first_pool()
    {
        _pooler.CreatePool("bullets", Template("bullet"), 2);

        // Template and size both differ from the first pool, so a replacement would show in the
        // names and an addition in the child count.
        _pooler.CreatePool("bullets", Template("rocket"), 4);

        Assert.Equal(new[] { "Tagname bullets is already exist" }, _log.Select(e => e.Text));
        Assert.Equal(2, _root.Transform.ChildCount);
        Assert.Equal("bullet 1", _pooler.GetPooledObject("bullets")!.SceneObject.Name);
        Assert.Equal("bullet 2", _pooler.GetPooledObject("bullets")!.SceneObject.Name);
        // The third request is back at the first object, so the pool still holds two.
        Assert.Equal("bullet 1", _pooler.GetPooledObject("bullets")!.SceneObject.Name);
    }

    [Fact]
    public void Asking_for_a_tag_without_a_pool_logs_and_returns_nothing()
    {
        Assert.Null(_pooler.GetPooledObject("ghost"));

        // An unknown tag is logged as information, while an empty pool below is logged as an
        // error.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "'ghost' tag doesn't exist") }, _log);
    }

    [Fact]
    public void Asking_a_pool_made_with_no_objects_logs_an_error_and_returns_nothing()
    {
        // A pool of size zero is still registered: asking for it gives its own message rather than
        // the one for an unknown tag.
        _pooler.CreatePool("empty", Template("bullet"), 0);

        Assert.Null(_pooler.GetPooledObject("empty"));
        Assert.Null(_pooler.GetPooledObject("empty"));

        Assert.Equal(2, _log.Count);
        Assert.All(_log, e =>
        {
            Assert.Equal(LogLevel.Error, e.Level);
            Assert.Equal("'empty' pool was made with no objects; there is nothing to hand out", e.Text);
        });
    }

    [Fact]
    public void A_template_without_the_pooled_component_fails_naming_the_template_and_leaves_no_pool()
    {
        // Its builder adds no component, so the objects lack the one the pooler looks for.
        var bare = new ObjectTemplate("bare crate", _ => { });

        var error = Assert.Throws<InvalidOperationException>(() => _pooler.CreatePool("crates", bare, 3));
        Assert.Contains("bare crate", error.Message);
        Assert.Contains(nameof(Pooled), error.Message);

        // Lets a frame pass before counting, so that objects removed at the end of a frame are
        // gone too.
        _host.Step();
        Assert.Equal(0, _root.Transform.ChildCount);
        Assert.Null(_pooler.GetPooledObject("crates"));
        // Single also shows that the failed creation wrote nothing to the log.
        Assert.Equal("'crates' tag doesn't exist", _log.Single().Text);
    }

    [Fact]
    public void Returning_objects_deactivates_and_reparents_only_those_that_left_the_root()
    {
        _pooler.CreatePool("bullets", Template("bullet"), 3);
        var moved = _pooler.GetPooledObject("bullets")!;
        var stayed = _pooler.GetPooledObject("bullets")!;
        // Only this object leaves the root. The other one stays under it and therefore remains
        // active after the return.
        moved.Transform.SetParent(_elsewhere.Transform);

        _pooler.ReturnObjects();

        Assert.Same(_root.Transform, moved.Transform.Parent);
        Assert.False(moved.SceneObject.ActiveSelf);
        Assert.Same(_root.Transform, stayed.Transform.Parent);
        Assert.True(stayed.SceneObject.ActiveSelf);
        Assert.Equal(3, _root.Transform.ChildCount);
    }

    [Fact]
    public void Handing_out_keeps_the_parent_and_returning_one_object_keeps_it_active()
    {
        _pooler.CreatePool("bullets", Template("bullet"), 1);
        var pooled = _pooler.GetPooledObject("bullets")!;
        pooled.Transform.SetParent(_elsewhere.Transform);

        // The pool has one object, so the second request returns it although it is still out, and
        // leaves it under its new parent.
        Assert.Same(pooled, _pooler.GetPooledObject("bullets"));
        Assert.Same(_elsewhere.Transform, pooled.Transform.Parent);

        // Unlike ReturnObjects, this moves the object back without deactivating it.
        _pooler.ReturnObjectToParent(pooled.SceneObject);

        Assert.Same(_root.Transform, pooled.Transform.Parent);
        Assert.True(pooled.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An empty component that serves as the type the pooler finds its objects by.
    /// </summary>
    internal sealed class Pooled : Component
    {
    }
}
