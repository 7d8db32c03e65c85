using System.Net;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

/// <summary>
/// The pending file as the next launch finds it: after everything went, after a crash cut its last line, after the
/// limit dropped events, in the middle of a long round and through a disk that gives out and comes back.
/// </summary>
public sealed class PendingFileTests : UploaderTest
{
    [Fact]
    public async Task Once_everything_was_sent_and_the_file_removed_the_next_event_is_in_a_new_pending_file_at_once()
    {
        using var uploader = Uploader();
        uploader.Enqueue(Event(1));
        Assert.True(await uploader.SendPendingAsync());
        Assert.False(File.Exists(PendingFile));

        // A kill right now must still find event 2 at the next launch.
        uploader.Enqueue(Event(2));
        Assert.Equal(new long[] { 2 }, PendingSequences());
        uploader.Enqueue(Event(3));
        Assert.Equal(new long[] { 2, 3 }, PendingSequences());
    }

    private const string CutLine = "{\"time\":\"2026-01-02T03:04:05Z\",\"sess";

    public static TheoryData<string, int, string, int, string?, long[]> Leftovers => new()
    {
        { "only a line cut short", 0, CutLine, 100, "1 damaged line(s) were skipped", [] },
        { "whole lines, then a line cut short", 2, CutLine, 100, "1 damaged line(s) were skipped", [1, 2] },
        {
            "whole lines, then a line cut short longer than the end that is looked at", 2, CutLine + new string('x', 2 * EventLines.TailWindow), 100,
            "1 damaged line(s) were skipped", [1, 2]
        },
        {
            "a line cut short and more events than the queue keeps", 4, CutLine, 3,
            "1 damaged line(s) were skipped; the 2 oldest event(s) were dropped to keep the newest 3", [3, 4]
        },
        { "whole lines, then blanks with no line feed", 2, " \t ", 100, null, [1, 2] },
        { "whole lines only", 2, "", 100, null, [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public async Task What_an_earlier_launch_left_is_read_with_one_warning_for_what_was_lost_and_none_when_nothing_was(
        string what, int whole, string tail, int limit, string? said, long[] kept)
    {
        File.WriteAllText(PendingFile, string.Concat(Enumerable.Range(1, whole).Select(i => Line(Event(i)) + "\n")) + tail);

        using (var uploader = Uploader(Quick with { PendingLimit = limit }))
        {
            // An event this launch logs before the earlier one's are read is a whole line of its own.
            uploader.Enqueue(Event(9));
            Assert.Equal(Event(9), Read(File.ReadAllLines(PendingFile)[^1]));
            await uploader.LoadPendingAsync();
            Assert.Equal(kept.Length + 1, uploader.PendingCount);
            var warnings = _log.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToArray();
            if (said == null) Assert.Empty(warnings);
            else Assert.Equal([$"The unsent analytics events in '{PendingFile}': {said}"], warnings);
            Assert.Equal([.. kept, 9], PendingSequences());
        }

        // Cleaned out: the launch after reads the same events without a word, and reads each once.
        _log.Clear();
        using var next = Uploader(Quick with { PendingLimit = limit + 2 });
        next.Enqueue(Event(10));
        await next.LoadPendingAsync();
        Assert.Equal(kept.Length + 2, next.PendingCount);
        Assert.DoesNotContain(_log, l => l.Level != LogLevel.Info);
        Assert.True(await next.SendPendingAsync(), what);
        Assert.Equal(Names([.. kept, 9, 10]), _collector.TakenEvents());
    }

    [Fact]
    public async Task Events_the_limit_dropped_before_a_send_do_not_keep_the_sent_ones_pending()
    {
        using var uploader = Uploader(Quick with { PendingLimit = 3, BatchSize = 2 });
        for (var i = 1; i <= 5; i++) uploader.Enqueue(Event(i));

        // A round that never empties the queue would post the same batch again and again: the tenth post is refused.
        _collector.Arrived = _ =>
        {
            if (_collector.Requests.Length >= 9) _collector.Status = HttpStatusCode.ServiceUnavailable;
        };
        Assert.True(await uploader.SendPendingAsync());

        Assert.Equal(Names(3, 4, 5), _collector.TakenEvents());
        Assert.Equal(0, uploader.PendingCount);
        Assert.False(File.Exists(PendingFile));
    }

    [Fact]
    public async Task Events_the_limit_drops_while_a_batch_is_on_its_way_leave_the_newer_ones_queued()
    {
        using var uploader = Uploader(Quick with { PendingLimit = 3 });
        for (var i = 1; i <= 3; i++) uploader.Enqueue(Event(i));
        var first = true;
        _collector.Arrived = _ =>
        {
            // A round that never empties the queue would post the same batch again and again: the tenth post is refused.
            if (_collector.Requests.Length >= 9) _collector.Status = HttpStatusCode.ServiceUnavailable;
            // The game logs two events while the collector holds the first post: 1 and 2 go to keep the limit.
            if (!first) return;
            first = false;
            uploader.Enqueue(Event(4));
            uploader.Enqueue(Event(5));
        };

        Assert.True(await uploader.SendPendingAsync());

        Assert.Equal(Names(1, 2, 3, 4, 5), _collector.TakenEvents());
        Assert.Equal(2, _collector.Requests.Length);
        Assert.Equal(0, uploader.PendingCount);
    }

    [Fact]
    public async Task During_a_long_round_the_pending_file_drops_what_the_collector_took_every_ten_batches()
    {
        using var uploader = Uploader(Quick with { BatchSize = 1 });
        for (var i = 1; i <= 12; i++) uploader.Enqueue(Event(i));
        long[]? onTheEleventh = null;
        _collector.Arrived = request =>
        {
            if (_collector.Requests.Length != 10) return;
            // What a kill -9 now would leave the next launch; and the collector turns this post down.
            onTheEleventh = PendingSequences();
            _collector.Status = HttpStatusCode.ServiceUnavailable;
        };

        Assert.False(await uploader.SendPendingAsync());

        Assert.Equal(new long[] { 11, 12 }, onTheEleventh);
        Assert.Equal(Names(Enumerable.Range(1, 10)), _collector.TakenEvents());
        Assert.Equal(new long[] { 11, 12 }, PendingSequences());
    }

    public static TheoryData<int, string?> Drops => new()
    {
        // The first drop has its own line; a summary at closing only adds something when more followed.
        { 1, null },
        { 2, "2 analytics events in all were dropped this run to keep the newest 3" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Closing_sums_up_the_events_the_limit_dropped_when_more_than_the_first_went(int dropped, string? summary)
    {
        var uploader = Uploader(Quick with { PendingLimit = 3 });
        for (var i = 1; i <= 3 + dropped; i++) uploader.Enqueue(Event(i));
        uploader.Dispose();

        Assert.Single(_log, l => l.Text.StartsWith("More than 3 analytics events wait to be sent"));
        var closing = _log.Where(l => l.Text.Contains("in all were dropped")).Select(l => l.Text);
        Assert.Equal(summary == null ? [] : [summary], closing);
    }

    [Fact]
    public void Closing_twice_is_harmless_and_an_event_after_closing_is_not_taken()
    {
        _collector.Stop();
        var uploader = Uploader();
        uploader.Enqueue(Event(1));
        uploader.Dispose();
        uploader.Dispose();
        uploader.Enqueue(Event(2));

        Assert.Equal(1, uploader.PendingCount);
        Assert.Equal(new long[] { 1 }, PendingSequences());
    }

    [Fact]
    public async Task A_disk_that_fails_is_told_of_once_per_episode_and_its_return_once()
    {
        const string full = "No space left on device";
        File.WriteAllLines(PendingFile, [Line(Event(1)), "{\"cut", Line(Event(2))]);
        using var uploader = Uploader(Quick with { BatchSize = 1 });
        PendingEventFile.Staged = _ => throw new IOException(full, 28);
        var failures = () => _log.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("can't be kept") && l.Text.Contains(full));
        var returns = () => _log.Count(l => l.Text == $"The unsent analytics events are kept in '{PendingFile}' again");

        // Two replaces fail in a row: one warning.
        await uploader.LoadPendingAsync();
        uploader.Enqueue(Event(3));
        TakeOneThenRefuse();
        Assert.False(await uploader.SendPendingAsync());
        Assert.Equal((1, 0), (failures(), returns()));

        // Room again: the next replace works, and says so once.
        PendingEventFile.Staged = null;
        TakeOneThenRefuse();
        Assert.False(await uploader.SendPendingAsync());
        Assert.Equal((1, 1), (failures(), returns()));
        Assert.Equal(new long[] { 3 }, PendingSequences());

        // A new episode is news again.
        PendingEventFile.Staged = _ => throw new IOException(full, 28);
        uploader.Enqueue(Event(4));
        TakeOneThenRefuse();
        Assert.False(await uploader.SendPendingAsync());
        Assert.Equal((2, 1), (failures(), returns()));
    }

    // The collector takes the next post and turns down the ones after it.
    private void TakeOneThenRefuse()
    {
        var taken = _collector.Requests.Length + 1;
        _collector.Status = HttpStatusCode.OK;
        _collector.Arrived = _ =>
        {
            if (_collector.Requests.Length >= taken) _collector.Status = HttpStatusCode.InternalServerError;
        };
    }
}
