/*
 * Pins down how StorageManager saves, loads and looks up text in a file, in the key-value store
 * and in a place it does not know. A file load returns empty text at once and hands the content to
 * a callback in a later main-thread frame, so the tests step the fixture's host until it arrives;
 * LoadFile wraps that wait. A key-value load returns the text directly and leaves the callback
 * alone. The fixture supplies the folder, the main-thread id and the log lines, which show whether
 * a save claimed success.
 */
using System.Text;
using Core.PlayerModule;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

public sealed class StorageManagerTests : ProcessStateTest
{
    private readonly PersistenceFixture _fx;

    public StorageManagerTests()
    {
        _fx = new PersistenceFixture();
    }

    public override void Dispose()
    {
        // Reverse order of construction: the fixture goes first, then what the base class holds.
        _fx.Dispose();
        base.Dispose();
    }

    private string PathOf(string name) => Path.Combine(_fx.Folder, name);

    /// <summary>Starts a file load and steps frames until it answers; returns what Load returned and each callback's text.</summary>
    private (string Returned, List<string> Received) LoadFile(string path)
    {
        var received = new List<string>();
        var returned = new StorageManager(SavingPlace.File).Load(path, text =>
        {
            // Checked inside the callback, because the thread it runs on cannot be told
            // afterwards.
            Assert.Equal(_fx.MainThreadId, Environment.CurrentManagedThreadId);
            received.Add(text);
        });
        // Stops at the first text, so a test that wants to rule out a second callback has to step
        // more frames itself.
        _fx.StepUntil(() => received.Count > 0, "the file's content");
        return (returned, received);
    }

    [Fact]
    public void A_file_exists_only_once_it_was_saved()
    {
        var storage = new StorageManager(SavingPlace.File);
        var path = PathOf("never.json");

        Assert.False(storage.Exists(path));
        storage.Save(path, "{}");
        Assert.True(storage.Exists(path));
        // The second argument takes the place of the one given to the constructor: the same path
        // is found among the files and not among the keys.
        Assert.True(storage.Exists(path, SavingPlace.File));
        Assert.False(storage.Exists(path, SavingPlace.KeyValueStore));
    }

    [Fact]
    public void Saving_twice_leaves_only_the_second_text_in_utf8_without_a_byte_order_mark()
    {
        var storage = new StorageManager(SavingPlace.File);
        var path = PathOf("twice.json");

        // The first text is the longer one on purpose. If the second were written over it without
        // cutting the file, the tail of the first would remain.
        storage.Save(path, "the first text, which is the longer one");
        storage.Save(path, "zweite \u00fcbung");

        // Raw bytes are compared because reading the file as text would silently drop a byte order
        // mark; GetBytes adds none.
        Assert.Equal(Encoding.UTF8.GetBytes("zweite \u00fcbung"), File.ReadAllBytes(path));
        Assert.Equal(new[] { "Saving complete", "Saving complete" }, _fx.Texts);
    }

    [Fact]
    public void Loading_a_file_returns_empty_text_and_hands_the_saved_text_over_once_on_the_main_thread()
    {
        var storage = new StorageManager(SavingPlace.File);
        var path = PathOf("read.json");
        const string text = "{\n  \"a\": \"\u00e9t\u00e9\"\n}";
        storage.Save(path, text);
        // The save has logged its own line, which would otherwise stand before the one expected
        // from the load.
        _fx.Lines.Clear();

        var (returned, received) = LoadFile(path);
        // The text has already arrived; these extra frames give a second callback the chance to
        // show itself.
        for (var i = 0; i < 3; i++) _fx.Host.Step();

        Assert.Equal("", returned);
        Assert.Equal(new[] { text }, received);
        Assert.Equal(new[] { "[StorageManager][LoadDataAsync]" }, _fx.Texts);
    }

    /// <summary>
    /// GetBytes leaves out the byte order mark, so the preamble is put in front by hand. The sharp
    /// s tells the encodings apart: it is C3 9F in UTF-8 but DF 00 in little-endian UTF-16, so a
    /// wrong guess garbles the text.
    /// </summary>
    public static TheoryData<string, byte[]> EncodedFiles => new()
    {
        { "utf-8 with byte-order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"Stra\u00dfe\":1}")] },
        { "utf-16 little endian with byte-order mark", [.. Encoding.Unicode.Preamble, .. Encoding.Unicode.GetBytes("{\"Stra\u00dfe\":1}")] },
        { "utf-8 without byte-order mark", Encoding.UTF8.GetBytes("{\"Stra\u00dfe\":1}") },
    };

    [Theory]
    [MemberData(nameof(EncodedFiles))]
    public void The_encoding_of_a_file_is_read_from_its_byte_order_mark(string encoding, byte[] bytes)
    {
        var path = PathOf("encoded.json");
        File.WriteAllBytes(path, bytes);

        var (_, received) = LoadFile(path);

        // Passes only if there was one callback and its text has no mark left at the front. The
        // comparison sits inside True so that a failure can name the encoding.
        Assert.True(received.SequenceEqual(new[] { "{\"Stra\u00dfe\":1}" }), encoding);
    }

    [Fact]
    public void An_empty_file_is_handed_over_as_empty_text()
    {
        var path = PathOf("empty.json");
        File.WriteAllBytes(path, []);

        var (_, received) = LoadFile(path);

        // One callback with empty text, which is how a caller tells an empty file from a missing
        // one, where no callback comes.
        Assert.Equal(new[] { "" }, received);
    }

    [Fact]
    public void Loading_a_missing_file_never_answers_and_logs_nothing()
    {
        var calls = 0;
        var returned = new StorageManager(SavingPlace.File).Load(PathOf("missing.json"), _ => calls++);

        // Once nothing is in flight and nothing is queued, a callback that has not come never will.
        _fx.StepUntilSettled();

        Assert.Equal("", returned);
        Assert.Equal(0, calls);
        Assert.Empty(_fx.Lines);
    }

    [Fact]
    public void A_caller_that_asks_to_hear_of_failures_is_told_on_the_main_thread_instead_of_waiting_forever()
    {
        var failures = new List<Exception>();
        var completions = 0;
        var unreadable = PathOf("a folder, not a file");
        // A folder at the path makes the read fail for a reason other than a missing file, which
        // would be passed over in silence.
        Directory.CreateDirectory(unreadable);

        new StorageManager(SavingPlace.File).Load(unreadable, SavingPlace.File, _ => completions++, e =>
        {
            Assert.Equal(_fx.MainThreadId, Environment.CurrentManagedThreadId);
            failures.Add(e);
        });
        _fx.StepUntil(() => failures.Count > 0, "the failure");

        // A failure replaces the completion: one of the two callbacks runs, not both.
        Assert.Single(failures);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_file_read_without_a_main_thread_queue_fails_fast_and_says_what_is_missing()
    {
        var path = PathOf("read.json");
        // The file is there and readable, so the missing queue is the only thing left that can
        // make the calls throw.
        File.WriteAllText(path, "{}");
        Scrapline.Engine.Timing.MainThreadQueue.Uninstall();

        var load = Assert.Throws<InvalidOperationException>(() => new StorageManager(SavingPlace.File).Load(path, _ => { }));
        // Thrown by the call itself, not by the task: nothing is started.
        var loadAsync = Assert.Throws<InvalidOperationException>(() => { _ = new StorageManager(SavingPlace.File).LoadDataAsync(path, _ => { }); });

        Assert.Contains("host.Bind()", load.Message);
        Assert.Contains("host.Bind()", loadAsync.Message);
    }

    [Fact]
    public void The_awaitable_read_hands_the_text_over_on_the_main_thread_and_then_completes()
    {
        // Guards against the awaitable read skipping the main-thread check and running its callback on a pool thread.
        var path = PathOf("awaited.json");
        File.WriteAllText(path, "{\"a\":1}");
        var received = new List<string>();

        var task = new StorageManager(SavingPlace.File).LoadDataAsync(path, text =>
        {
            Assert.Equal(_fx.MainThreadId, Environment.CurrentManagedThreadId);
            received.Add(text);
        });
        // No frame has run since the call, so even a read that finished at once must not have
        // delivered its text yet.
        Assert.Empty(received);
        Assert.False(task.IsCompleted, "the text comes in a later frame, not inside the call");
        _fx.Host.Step();

        // After one frame the text has been handed over and the task has ended, so code awaiting
        // the task can rely on the callback having run.
        Assert.Equal(new[] { "{\"a\":1}" }, received);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_key_value_store_keeps_text_in_memory_until_the_store_is_written()
    {
        var storage = new StorageManager(SavingPlace.KeyValueStore);
        var calls = 0;

        Assert.False(storage.Exists("Items"));
        // A missing key gives empty text, the same answer as a key holding empty text, so Exists
        // is what separates them.
        Assert.Equal("", storage.Load("Items", _ => calls++));
        storage.Save("Items", "[]");

        Assert.True(storage.Exists("Items"));
        Assert.Equal("[]", storage.Load("Items", _ => calls++));
        // Read back through the engine's own preferences to show that the manager keeps no
        // separate copy. The text reaches the disk only when that store is written.
        Assert.Equal("[]", EngineFacade.Preferences.GetString("Items"));
        Assert.False(File.Exists(EngineFacade.Preferences.FilePath), "a key-value save does not write the file by itself");
        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_unknown_place_saves_nothing_loads_nothing_and_has_nothing()
    {
        // C# lets any number be cast to an enum, so a value without a meaning can reach the
        // manager. Each call must then do nothing and throw nothing.
        var unknown = (SavingPlace)7;
        var storage = new StorageManager(unknown);
        var path = PathOf("nowhere.json");
        var calls = 0;

        storage.Save(path, "data");

        Assert.False(File.Exists(path));
        Assert.Equal(0, EngineFacade.Preferences.Count);
        Assert.Equal("", storage.Load(path, _ => calls++));
        Assert.False(storage.Exists(path));
        Assert.Equal(0, calls);
        // Not even a "Saving complete" line, which would claim a save that never happened.
        Assert.Empty(_fx.Lines);
    }

    [Fact]
    public void A_failed_write_logs_one_clear_line_keeps_the_old_file_and_never_claims_success()
    {
        var storage = new StorageManager(SavingPlace.File);
        var path = PathOf("kept.json");
        storage.Save(path, "old");
        _fx.Lines.Clear();
        // Set after the first save has landed, so there is an old file whose survival can be
        // checked.
        DiskFaults.Fill(path);

        storage.Save(path, "new");

        // No filter here: the warning must be the only line, which also rules out a "Saving
        // complete" beside it.
        var line = Assert.Single(_fx.Lines);
        Assert.Equal(Scrapline.Engine.Logging.LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Text);
        Assert.Contains("the previous file is kept", line.Text);
        Assert.Equal("old", File.ReadAllText(path));
    }
}
