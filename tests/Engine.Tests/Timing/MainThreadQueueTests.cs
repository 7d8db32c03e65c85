using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Engine.Tests.Timing;

public class MainThreadQueueTests : ProcessStateTest
{
    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_frame_in_posting_order()
    {
        var host = new HeadlessHost();
        var ran = new List<int>();
        await Task.Run(() =>
        {
            host.World.MainThread.Post(_ => ran.Add(1), null);
            host.World.MainThread.Post(_ => ran.Add(2), null);
        });
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void Work_queued_while_draining_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var ran = new List<string>();
        host.World.MainThread.Post(_ =>
        {
            ran.Add("first");
            host.World.MainThread.Post(_ => ran.Add("queued by first"), null);
        }, null);
        host.Step();
        Assert.Equal(new[] { "first" }, ran);
        host.Step();
        Assert.Equal(new[] { "first", "queued by first" }, ran);
    }
}
