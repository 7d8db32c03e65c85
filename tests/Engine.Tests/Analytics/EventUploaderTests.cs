using System.Net;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

/// <summary>The uploader against a collector on 127.0.0.1 that each test starts, stops and brings back.</summary>
public sealed class EventUploaderTests : UploaderTest
{
    [Fact]
    public async Task Queued_events_go_out_in_one_post_of_otlp_logs_in_the_order_they_came_and_leave_nothing_pending()
    {
        using var uploader = Uploader();
        for (var i = 1; i <= 3; i++) uploader.Enqueue(Event(i));

        Assert.True(await uploader.SendPendingAsync());

        var request = Assert.Single(_collector.Requests);
        Assert.Equal(("POST", "/v1/logs", "application/json"), (request.Method, request.Path, request.ContentType));
        Assert.Equal(Names(1, 2, 3), request.Events());
        Assert.Equal(0, uploader.PendingCount);
        Assert.False(File.Exists(PendingFile));
    }

    [Fact]
    public async Task More_events_than_a_batch_holds_go_in_several_posts_oldest_first()
    {
        using var uploader = Uploader(Quick with { BatchSize = 2 });
        for (var i = 1; i <= 5; i++) uploader.Enqueue(Event(i));

        // One call goes on until the queue is empty: five events in batches of two make posts of
        // 2, 2 and 1.
        Assert.True(await uploader.SendPendingAsync());

        Assert.Equal(new[] { 2, 2, 1 }, _collector.Requests.Select(r => r.Events().Length));
        Assert.Equal(Names(1, 2, 3, 4, 5), _collector.TakenEvents());
    }

    public static TheoryData<string, Action<LocalCollector>, Action<LocalCollector>> DownKinds => new()
    {
        { "the port is closed", c => c.Stop(), c => c.Restart() },
        { "it answers 503", c => c.Status = HttpStatusCode.ServiceUnavailable, c => c.Status = HttpStatusCode.OK },
        { "it answers 400", c => c.Status = HttpStatusCode.BadRequest, c => c.Status = HttpStatusCode.NoContent },
        { "it never answers", c => c.Answer = CollectorAnswer.Silent, c => c.Answer = CollectorAnswer.Plain },
    };

    [Theory]
    [MemberData(nameof(DownKinds))]
    public async Task A_collector_that_is_down_loses_nothing_and_takes_each_event_once_when_it_is_back(
        string what, Action<LocalCollector> goDown, Action<LocalCollector> comeBack)
    {
        using var uploader = Uploader();
        goDown(_collector);
        uploader.Enqueue(Event(1));
        uploader.Enqueue(Event(2));

        Assert.False(await uploader.SendPendingAsync(), what);
        uploader.Enqueue(Event(3));
        Assert.False(await uploader.SendPendingAsync(), what);

        Assert.Equal(3, uploader.PendingCount);
        // The second failed try adds event 3 to the file without writing 1 and 2 again, so there
        // is one line per waiting event.
        Assert.Equal(3, File.ReadAllLines(PendingFile).Length);
        // One warning when sending stops working, not one per try.
        Assert.Single(_log, l => l.Level == LogLevel.Warning);

        comeBack(_collector);
        uploader.Enqueue(Event(4));
        Assert.True(await uploader.SendPendingAsync(), what);

        // The three that waited go before the new one, and the failed tries have left no
        // duplicates at the collector.
        Assert.Equal(Names(1, 2, 3, 4), _collector.TakenEvents());
        Assert.False(File.Exists(PendingFile));
        Assert.Contains(_log, l => l.Level == LogLevel.Info && l.Text.Contains("again"));

        // A later outage is news again.
        goDown(_collector);
        uploader.Enqueue(Event(5));
        Assert.False(await uploader.SendPendingAsync(), what);
        Assert.Equal(2, _log.Count(l => l.Level == LogLevel.Warning));
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task What_one_launch_could_not_send_the_next_launch_sends_with_its_own_and_nothing_twice()
    {
        _collector.Stop();
        using (var first = Uploader())
        {
            first.Enqueue(Event(1));
            Assert.False(await first.SendPendingAsync());
            // Queued but never tried: closing notes it for the next launch too.
            first.Enqueue(Event(2));
        }

        _collector.Restart();
        using var second = Uploader();
        await second.LoadPendingAsync();
        Assert.Equal(2, second.PendingCount);
        second.Enqueue(Event(1, session: "s2"));
        Assert.True(await second.SendPendingAsync());

        Assert.Equal(Names(1, 2).Append("s2#1 event 1"), _collector.TakenEvents());
        using var third = Uploader();
        await third.LoadPendingAsync();
        Assert.Equal(0, third.PendingCount);
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { "a member name with a lone surrogate", "{\"\\uDFAA\":0}" },
        { "the sequence as a text", "{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"s1\",\"seq\":\"1\",\"name\":\"e\"}" },
        { "a session with a lone surrogate", "{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"\\uD800\",\"seq\":1,\"name\":\"e\"}" },
        { "a name with a lone low surrogate", "{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"s1\",\"seq\":1,\"name\":\"a\\uDC00\"}" },
        { "a time that is no time", "{\"time\":\"yesterday\",\"session\":\"s1\",\"seq\":1,\"name\":\"e\"}" },
        { "a sequence past 64 bits", "{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"s1\",\"seq\":99999999999999999999,\"name\":\"e\"}" },
        { "a line cut short by a crash", "{\"time\":\"2026-01-02T03:04:05Z\",\"sess" },
        { "an array", "[1,2]" },
        { "a line longer than any event", "{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"s1\",\"seq\":1,\"name\":\"" + new string('x', 40_000) + "\"}" },
        { "bytes that are not UTF-8", "{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"\u0001\",\"seq\":1,\"name\":\"e\"}" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public async Task A_line_of_the_pending_file_that_is_no_event_is_skipped_counted_in_one_warning_and_cleaned_out(string what, string bad)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes($"{Line(Event(1))}\n{bad}\n\n{Line(Event(2))}\n{bad}\n{Line(Event(3))}\n");
        if (what == "bytes that are not UTF-8") bytes = bytes.Select(b => b == 1 ? (byte)0xff : b).ToArray();
        File.WriteAllBytes(PendingFile, bytes);

        using (var uploader = Uploader())
        {
            await uploader.LoadPendingAsync();
            Assert.Equal(3, uploader.PendingCount);
            var warning = Assert.Single(_log, l => l.Level != LogLevel.Info);
            Assert.Equal($"The unsent analytics events in '{PendingFile}': 2 damaged line(s) were skipped", warning.Text);
            // The clean-up: the file now holds the good lines only, so the next launch reads it without a word.
            Assert.Equal(new[] { Line(Event(1)), Line(Event(2)), Line(Event(3)) }, File.ReadAllLines(PendingFile));
            Assert.True(await uploader.SendPendingAsync(), what);
        }
        Assert.Equal(Names(1, 2, 3), _collector.TakenEvents());
        Assert.False(File.Exists(PendingFile));
    }

    [Fact]
    public async Task The_pending_queue_keeps_the_newest_events_up_to_its_limit_and_tells_the_number_dropped_once()
    {
        var limited = Quick with { PendingLimit = 5 };
        File.WriteAllLines(PendingFile, Enumerable.Range(1, 8).Select(i => Line(Event(i))));
        _collector.Stop();
        using (var uploader = Uploader(limited))
        {
            uploader.Enqueue(Event(9));
            await uploader.LoadPendingAsync();
            Assert.Equal(5, uploader.PendingCount);
            Assert.Equal($"The unsent analytics events in '{PendingFile}': the 4 oldest event(s) were dropped to keep the newest 5",
                Assert.Single(_log, l => l.Level == LogLevel.Warning).Text);
            Assert.Equal(new long[] { 5, 6, 7, 8, 9 }, File.ReadAllLines(PendingFile).Select(l => Read(l).Sequence));

            // During the run: one more line when the limit is reached, however many go, and the file follows.
            _log.Clear();
            for (var i = 10; i <= 13; i++) uploader.Enqueue(Event(i));
            Assert.False(await uploader.SendPendingAsync());
            Assert.Equal(5, uploader.PendingCount);
            Assert.Single(_log, l => l.Text.StartsWith("More than 5 analytics events wait to be sent"));
            Assert.Equal(new long[] { 9, 10, 11, 12, 13 }, File.ReadAllLines(PendingFile).Select(l => Read(l).Sequence));
        }
        Assert.Contains(_log, l => l.Text == "4 analytics events in all were dropped this run to keep the newest 5");
    }

    [Fact]
    public async Task A_pending_file_far_larger_than_the_queue_keeps_is_read_only_at_its_end_and_never_whole()
    {
        // Far more than the read cap holds: the newest events are at the end of the file.
        var line = Line(Event(1));
        var count = (int)(2 * PendingEventFile.MaxReadBytes / (line.Length + 1));
        using (var writer = new StreamWriter(PendingFile))
            for (var i = 1; i <= count; i++) writer.Write(Line(Event(i)) + "\n");
        // Not read: everything before the first line that starts inside the newest MaxReadBytes of the file.
        var bytes = File.ReadAllBytes(PendingFile);
        var unread = Array.IndexOf(bytes, (byte)'\n', (int)(bytes.Length - PendingEventFile.MaxReadBytes)) + 1;
        var read = bytes.AsSpan(unread).Count((byte)'\n');
        var limited = Quick with { PendingLimit = 1000 };

        using var uploader = Uploader(limited);
        await uploader.LoadPendingAsync();

        Assert.Equal(1000, uploader.PendingCount);
        var warning = Assert.Single(_log, l => l.Level == LogLevel.Warning).Text;
        Assert.Equal($"The unsent analytics events in '{PendingFile}': the {read - 1000} oldest event(s) were dropped to keep the newest 1000; "
            + $"its first {unread} bytes, older than the newest {PendingEventFile.MaxReadBytes / (1024 * 1024)} MiB, were not read", warning);
        Assert.Equal(Enumerable.Range(count - 999, 1000).Select(i => (long)i), File.ReadAllLines(PendingFile).Select(l => Read(l).Sequence));
    }

    [Fact]
    public async Task Every_event_is_in_the_pending_file_the_moment_it_is_queued_before_any_try_to_send_it()
    {
        _collector.Stop();
        using var uploader = Uploader();
        uploader.Start();

        for (var i = 1; i <= 3; i++)
        {
            uploader.Enqueue(Event(i));
            // Read by another handle at once: a kill now loses nothing the log has.
            Assert.Equal(i, File.ReadAllLines(PendingFile).Length);
        }
        Assert.Equal(Event(3), Read(File.ReadAllLines(PendingFile)[^1]));
    }

    [Fact]
    public async Task What_an_earlier_launch_left_is_sent_as_the_background_task_starts_without_waiting_for_a_new_event()
    {
        File.WriteAllLines(PendingFile, new[] { Line(Event(1)), Line(Event(2)) });
        var clock = new ManualClock();
        var batchDelay = TimeSpan.FromSeconds(2);

        using var uploader = new EventUploader(_collector.Address, _folder, Quick with { BatchDelay = batchDelay }, clock);
        // Reading it is the background task's work, not the start's.
        Assert.Equal(0, uploader.PendingCount);
        uploader.Start();

        // At once: the clock never moves, so no batch delay was waited out.
        await _collector.WaitForRequests(1);
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(PendingFile), TimeSpan.FromSeconds(10)));
        Assert.Equal(Names(1, 2), _collector.TakenEvents());

        // A new event waits the batch delay for others to join it.
        uploader.Enqueue(Event(3));
        clock.WaitForTimer(batchDelay);
        Assert.Single(_collector.Requests);
        clock.Advance(batchDelay);
        await _collector.WaitForRequests(2);
        Assert.Equal(Names(1, 2, 3), _collector.TakenEvents());
    }

    [Fact]
    public async Task Events_queued_while_the_pending_file_is_replaced_are_in_the_file_that_replaces_it()
    {
        // A damaged line makes the start replace the file with the good ones.
        File.WriteAllLines(PendingFile, new[] { Line(Event(1)), "{\"cut", Line(Event(2)) });
        using var uploader = Uploader();
        var staged = 0;
        PendingEventFile.Staged = _ =>
        {
            // Between the staging file's flush and its rename, the game logs an event.
            if (staged++ == 0) uploader.Enqueue(Event(3));
        };

        await uploader.LoadPendingAsync();

        Assert.Equal(1, staged);
        Assert.Equal(new[] { Line(Event(1)), Line(Event(2)), Line(Event(3)) }, File.ReadAllLines(PendingFile));
        Assert.False(File.Exists(PendingFile + PendingEventFile.StagingSuffix));
        // And the file stays the one events are appended to.
        uploader.Enqueue(Event(4));
        Assert.Equal(Line(Event(4)), File.ReadAllLines(PendingFile)[^1]);
    }

    [Fact]
    public async Task A_replace_whose_staging_write_fails_leaves_the_pending_file_as_it_was_and_a_later_one_catches_up()
    {
        File.WriteAllLines(PendingFile, new[] { Line(Event(1)), "{\"cut", Line(Event(2)) });
        var before = File.ReadAllBytes(PendingFile);
        using var uploader = Uploader();
        // The disk gives out after the staging file was written and flushed, before its rename.
        PendingEventFile.Staged = _ => throw new IOException("No space left on device", 28);

        await uploader.LoadPendingAsync();

        Assert.Equal(before, File.ReadAllBytes(PendingFile));
        Assert.False(File.Exists(PendingFile + PendingEventFile.StagingSuffix));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains("can't be kept") && l.Text.Contains("No space left"));
        Assert.Equal(2, uploader.PendingCount);

        // Room again: the file follows what is pending once the collector takes it (here: all, so it goes).
        PendingEventFile.Staged = null;
        _collector.Status = HttpStatusCode.InternalServerError;
        uploader.Enqueue(Event(3));
        Assert.False(await uploader.SendPendingAsync());
        _collector.Status = HttpStatusCode.OK;
        Assert.True(await uploader.SendPendingAsync());
        Assert.Equal(Names(1, 2, 3), _collector.TakenEvents());
        Assert.False(File.Exists(PendingFile));
    }

    [Fact]
    public async Task The_background_task_sends_each_new_event_and_retries_after_a_failure_by_itself()
    {
        using var uploader = Uploader();
        uploader.Start();

        uploader.Enqueue(Event(1));
        // Waits for event 1 to arrive before the collector starts to fail, so that the failures
        // fall on event 2.
        await _collector.WaitForRequests(1);
        _collector.Status = HttpStatusCode.InternalServerError;
        uploader.Enqueue(Event(2));
        // Request 1 carried event 1, so request 3 is at least the second try of event 2, made
        // without another event being queued.
        await _collector.WaitForRequests(3);
        _collector.Status = HttpStatusCode.OK;
        // How many tries have failed by now depends on timing, so the test counts them here and
        // waits for one more.
        var tries = _collector.Requests.Length;
        await _collector.WaitForRequests(tries + 1);

        Assert.Equal(Names(1, 2), _collector.TakenEvents());
    }

    [Fact]
    public async Task A_failed_try_waits_the_retry_delay_doubling_up_to_the_longest_and_a_success_starts_it_over()
    {
        var clock = new ManualClock();
        var requestTimeout = TimeSpan.FromHours(1);
        var options = new UploadOptions
        {
            BatchDelay = TimeSpan.Zero,
            RetryDelay = TimeSpan.FromSeconds(10),
            MaxRetryDelay = TimeSpan.FromSeconds(50),
            RequestTimeout = requestTimeout,
        };
        _collector.Status = HttpStatusCode.InternalServerError;
        using var uploader = new EventUploader(_collector.Address, _folder, options, clock);
        uploader.Start();
        uploader.Enqueue(Event(1));

        var tries = 1;
        foreach (var seconds in new[] { 10, 20, 40, 50, 50 })
        {
            await _collector.WaitForRequests(tries);
            var wait = TimeSpan.FromSeconds(seconds);
            clock.WaitForTimer(wait);
            // A moment before the wait is over, no try; at its end, the next.
            clock.Advance(wait - TimeSpan.FromMilliseconds(1));
            await Task.Delay(50);
            Assert.Equal(tries, _collector.Requests.Length);
            clock.Advance(TimeSpan.FromMilliseconds(1));
            tries++;
        }
        await _collector.WaitForRequests(tries);

        _collector.Status = HttpStatusCode.OK;
        clock.WaitForTimer(TimeSpan.FromSeconds(50));
        clock.Advance(TimeSpan.FromSeconds(50));
        await _collector.WaitForRequests(++tries);
        Assert.Equal(Names(1), _collector.TakenEvents());

        // After a success, the next failure waits the first delay again.
        _collector.Status = HttpStatusCode.InternalServerError;
        uploader.Enqueue(Event(2));
        await _collector.WaitForRequests(++tries);
        clock.WaitForTimer(TimeSpan.FromSeconds(10));
        Assert.Equal(new[] { 10, 20, 40, 50, 50, 50, 10 }, clock.Waits.Where(w => w != requestTimeout).Select(w => (int)w.TotalSeconds));
    }

    [Fact]
    public async Task Closing_during_a_send_that_gets_no_answer_keeps_its_batch_for_the_next_launch()
    {
        _collector.Answer = CollectorAnswer.Silent;
        var patient = Quick with { RequestTimeout = TimeSpan.FromMinutes(5) };
        var uploader = Uploader(patient);
        uploader.Start();
        uploader.Enqueue(Event(1));
        await _collector.WaitForRequests(1);

        var closing = System.Diagnostics.Stopwatch.StartNew();
        uploader.Dispose();

        // The send is cancelled, not waited out (its timeout is five minutes), and nothing is logged as a fault.
        Assert.True(closing.Elapsed < TimeSpan.FromSeconds(5), $"closing took {closing.Elapsed}");
        Assert.DoesNotContain(_log, l => l.Level != LogLevel.Info);
        _collector.Answer = CollectorAnswer.Plain;
        using var next = Uploader();
        Assert.True(await next.SendPendingAsync());
        Assert.Equal(Names(1), _collector.TakenEvents());
    }

    [Fact]
    public async Task Without_a_folder_unsent_events_wait_in_memory()
    {
        _collector.Stop();
        // There is no file to hand events over, so the same uploader has to make both tries.
        using var uploader = new EventUploader(_collector.Address, folder: null, Quick);
        uploader.Enqueue(Event(1));
        Assert.False(await uploader.SendPendingAsync());

        _collector.Restart();
        Assert.True(await uploader.SendPendingAsync());

        Assert.Equal(Names(1), _collector.TakenEvents());
        Assert.Empty(Directory.GetFiles(_folder));
    }

    public static TheoryData<string, Action<LocalCollector, LocalCollector>, bool> Answers => new()
    {
        { "500", (c, _) => c.Status = HttpStatusCode.InternalServerError, false },
        { "302 to another host", (c, o) => (c.Status, c.Location) = (HttpStatusCode.Found, o.Address), false },
        { "307 to another host", (c, o) => (c.Status, c.Location) = (HttpStatusCode.TemporaryRedirect, o.Address), false },
        { "301 to the same address", (c, _) => (c.Status, c.Location) = (HttpStatusCode.MovedPermanently, c.Address), false },
        { "200 and a 1 GiB body", (c, _) => c.Answer = CollectorAnswer.HugeBody, true },
        { "200 and an endless chunked body", (c, _) => c.Answer = CollectorAnswer.EndlessBody, true },
        { "200 and the body cut after its headers", (c, _) => c.Answer = CollectorAnswer.CutBody, true },
        { "204", (c, _) => c.Status = HttpStatusCode.NoContent, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_batch_is_delivered_on_a_2xx_status_alone_never_follows_a_redirect_and_reads_only_a_small_answer(
        string what, Action<LocalCollector, LocalCollector> answer, bool delivered)
    {
        using var elsewhere = new LocalCollector();
        answer(_collector, elsewhere);
        using var uploader = Uploader(Quick with { RequestTimeout = TimeSpan.FromSeconds(10) });
        uploader.Enqueue(Event(1));
        uploader.Enqueue(Event(2));

        Assert.Equal(delivered, await uploader.SendPendingAsync());

        // One post, to the address it was given; nothing went to the redirect's target, as a post or anything else.
        var request = Assert.Single(_collector.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(delivered ? 0 : 2, uploader.PendingCount);
        Assert.Equal(!delivered, File.Exists(PendingFile));
        // The client stopped taking the answer long before a gigabyte: what was sent is what the sockets' buffers hold.
        Assert.True(_collector.BodyBytesSent < 64 << 20, $"{what}: {_collector.BodyBytesSent} bytes of answer sent");
        if (!delivered) Assert.Contains(((int)_collector.Status).ToString(), Assert.Single(_log, l => l.Level == LogLevel.Warning).Text);

        // A batch once taken is never sent again, however its answer ended.
        _collector.Answer = CollectorAnswer.Plain;
        (_collector.Status, _collector.Location) = (HttpStatusCode.OK, null);
        Assert.True(await uploader.SendPendingAsync());
        Assert.Equal(Names(1, 2), _collector.TakenEvents());
    }

    [Fact]
    public async Task A_log_line_names_the_collector_by_scheme_host_port_and_path_never_by_its_query()
    {
        _collector.Stop();
        var address = new Uri($"http://127.0.0.1:{_collector.Port}/v1/logs?tenant=blue-team#top");
        using (var uploader = new EventUploader(address, _folder, Quick))
        {
            uploader.Enqueue(Event(1));
            Assert.False(await uploader.SendPendingAsync());
            _collector.Restart();
            Assert.True(await uploader.SendPendingAsync());
        }

        Assert.Equal(2, _log.Count(l => l.Text.Contains($"http://127.0.0.1:{_collector.Port}/v1/logs")));
        Assert.DoesNotContain(_log, l => l.Text.Contains("blue-team") || l.Text.Contains("top"));
        Assert.Equal("/v1/logs?tenant=blue-team", _collector.Requests[^1].Path);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/events", true)]
    [InlineData("https://collector.example.org/v1/batch?tenant=abc", true)]
    [InlineData("HTTP://UPPER.example.org", true)]
    [InlineData("ftp://collector.example.org/events", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("collector.example.org/events", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("$(curl evil)", false)]
    [InlineData("/events", false)]
    [InlineData("", false)]
    public void Only_an_absolute_http_or_https_address_is_taken(string text, bool taken)
    {
        Assert.Equal(taken, CollectorAddress.TryParse(text, out var address, out var problem));
        if (taken) Assert.Equal(text.ToLowerInvariant().Split('/')[2], address.Authority.ToLowerInvariant());
        else Assert.Contains(text, problem);
        Assert.Throws<ArgumentException>(() => new EventUploader(new Uri("ftp://collector.example.org/"), null));
    }

    public static TheoryData<string, string> WithCredentials => new()
    {
        { "https://player:hunter2@collect.example.org/v1/logs", "hunter2" },
        { "https://ab12cd34ef@collect.example.org/v1/logs", "ab12cd34ef" },
        { "http://127.0.0.1:4318/v1/logs?api_key=ab12cd34ef", "ab12cd34ef" },
        { "http://127.0.0.1:4318/v1/logs?tenant=blue&Access-Token=ab12cd34ef", "ab12cd34ef" },
        { "https://collect.example.org/v1/logs?X-Amz-Signature=ab12cd34ef", "ab12cd34ef" },
        { "ftp://player:hunter2@collect.example.org/", "hunter2" },
        { "player:hunter2@collect.example.org/v1/logs?key=ab12cd34ef", "hunter2" },
        { "e:hunter2@collect.example.org/v1https://game:x@collect.example.org", "hunter2" },
    };

    [Theory]
    [MemberData(nameof(WithCredentials))]
    public void An_address_with_credentials_in_it_is_refused_without_repeating_the_secret(string text, string secret)
    {
        Assert.False(CollectorAddress.TryParse(text, out _, out var problem));

        Assert.DoesNotContain(secret, problem);
        Assert.Contains("collect.example.org", problem.Replace("127.0.0.1:4318", "collect.example.org"));
        if (Uri.TryCreate(text.Contains("://") ? text : "http://" + text, UriKind.Absolute, out var uri))
            Assert.Throws<ArgumentException>(() => new EventUploader(uri, null));
    }
}
