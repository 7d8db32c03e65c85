/*
 * Starts the real game headless with test doubles as its analytics and social clients, then
 * compares three records: what the double wrote down, the game's log lines and its flow
 * transitions. A double must be set up before Start, because the start-up itself runs the
 * dependency check, initialises the social client and sends the level 1 event pair that many tests
 * expect. Whatever should happen later is driven by hand, either by stepping the host or by
 * calling the callbacks that the social double kept.
 */
using Analytics;
using Core.PlayerModule;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Analytics;

/// <summary>The analytics and social clients in the real game, headless: what the game sends and logs, and that a client in trouble never stops it.</summary>
public sealed class AnalyticsStartupTests : ProcessStateTest
{
    /// <summary>
    /// The game logs this prefix followed by the event name, so filtering on it separates event
    /// lines from the rest of the log.
    /// </summary>
    private const string Raise = "Raise Firebase event: ";

    /// <summary>
    /// Returns with the merge stage entered and the level 1 events already sent, so callers can
    /// assert without stepping. The caller disposes the game.
    /// </summary>
    private static HeadlessGame Start(IAnalyticsClient analytics, ISocialPlatformClient? social = null) =>
        HeadlessGame.Start(clients: new AnalyticsClients(analytics, social ?? new LocalSocialPlatformClient()));

    private static FirebaseAppService AppService(HeadlessGame game) =>
        (FirebaseAppService)game.Scene.GameScope.Services!.GetService(typeof(FirebaseAppService))!;

    /// <summary>
    /// Matches the whole transition text, so renaming either stage breaks each test that relies on
    /// this.
    /// </summary>
    private static bool ReachedMergeStage(HeadlessGame game) => game.Flow.Contains("Prepare -> MergeStage");

    [Fact]
    public void Level_one_sends_exactly_the_level_start_pair_and_logs_each_event_after_handing_it_over_in_order()
    {
        var client = new MemoryAnalyticsClient();
        using var game = Start(client);

        Assert.Equal(new[] { "hc_level_started", "hc_level_1_start" }, client.Events);
        // Comparing the whole filtered sequence checks the order and also rules out a third event
        // line.
        Assert.Equal(new[] { Raise + "hc_level_started", Raise + "hc_level_1_start" }, game.Texts.Where(t => t.StartsWith(Raise)));
    }

    /// <summary>
    /// Columns are a label for failures, the call, the fixed name and the numbered name. The 7 in
    /// the last column must match the level number the test sets.
    /// </summary>
    public static TheoryData<string, Action<FirebaseAnalyticManager>, string, string> LevelOperations => new()
    {
        { "start", m => m.LevelStart(), "hc_level_started", "hc_level_7_start" },
        { "finish", m => m.LevelFinish(), "hc_level_finished", "hc_level_7_finish" },
        { "fail", m => m.LevelFail(), "hc_level_fail", "hc_level_7_fail" },
        { "restart", m => m.LevelRestart(), "hc_level_restart", "hc_level_7_restart" },
    };

    [Theory]
    [MemberData(nameof(LevelOperations))]
    public void Each_level_operation_sends_its_fixed_name_then_the_one_with_the_current_level(
        string what, Action<FirebaseAnalyticManager> operation, string first, string second)
    {
        var client = new MemoryAnalyticsClient();
        using var game = Start(client);
        var player = (IPlayer)game.Scene.GameScope.Services!.GetService(typeof(IPlayer))!;
        // Level 7 differs from the starting level, so a numbered name built from a stale level 1
        // would fail.
        player.LevelProgression.SetLevelNumber(7);
        // The start-up has already sent its own pair. With 2 events counted here, Skip(2) leaves
        // just what the operation sends.
        var before = client.Events.Count;

        operation(game.Scene.AnalyticManager);

        Assert.True(new[] { first, second }.SequenceEqual(client.Events.Skip(before)), what);
    }

    /// <summary>
    /// The two near misses, a trailing space and a lower-case first letter, require an exact
    /// comparison with no trimming or case folding.
    /// </summary>
    public static TheoryData<string, bool> Statuses => new()
    {
        { AnalyticsStatus.Available, true },
        { "MissingComponent", false },
        { "Available ", false },
        { "available", false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void The_check_logs_the_status_by_name_and_anything_but_available_is_an_error_line_with_the_game_going_on(string status, bool available)
    {
        var client = new ScriptedAnalyticsClient(() => Task.FromResult(status));
        using var game = Start(client);

        Assert.Contains("FIREBASE Dependencies: " + status, game.Texts);
        var errors = game.Errors.Select(e => e.Text).ToArray();
        // Comparing whole arrays means one error line exactly: a second one fails the test as
        // surely as a missing one.
        if (available) Assert.Empty(errors);
        else Assert.Equal(new[] { "Could not resolve all Firebase dependencies: " + status }, errors);
        Assert.Equal(available, AppService(game).IsInitialied);
        // The level events go to the client whatever the check said.
        Assert.True(ReachedMergeStage(game));
        Assert.Equal(new[] { "hc_level_started", "hc_level_1_start" }, client.Events);
    }

    [Fact]
    public void A_check_that_answers_later_from_another_thread_is_logged_on_the_first_frame_after_while_the_game_plays_on()
    {
        // With this option SetResult returns without running the waiting code inline on the
        // answering thread.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var client = new ScriptedAnalyticsClient(() => answer.Task);
        using var game = Start(client);
        // Five frames pass with the check still open, which shows that entering the merge stage
        // does not wait for the answer.
        game.Host.Step(5);
        Assert.True(ReachedMergeStage(game));
        Assert.DoesNotContain(game.Texts, t => t.StartsWith("FIREBASE"));

        var answering = new Thread(() => answer.SetResult("NotFound"));
        answering.Start();
        // Joining first guarantees that the answer is set before the next frame, so the single
        // Step below is enough and the test does not depend on thread timing.
        Assert.True(answering.Join(TimeSpan.FromSeconds(10)));
        game.Host.Step();

        Assert.Contains("FIREBASE Dependencies: NotFound", game.Texts);
        Assert.Equal("Could not resolve all Firebase dependencies: NotFound", Assert.Single(game.Errors).Text);
        Assert.False(AppService(game).IsInitialied);
    }

    /// <summary>
    /// Three different failures: an exception before any task exists, a task that is already
    /// faulted, and a task that stays incomplete. The "never answers" label is also compared in the
    /// test to choose the expected error count, so change both together.
    /// </summary>
    public static TheoryData<string, Func<Task<string>>> BrokenChecks => new()
    {
        { "throws when asked", () => throw new InvalidOperationException("no client") },
        { "fails later", () => Task.FromException<string>(new IOException("lost")) },
        { "never answers", () => new TaskCompletionSource<string>().Task },
    };

    [Theory]
    [MemberData(nameof(BrokenChecks))]
    public void A_check_that_fails_or_never_answers_stops_neither_the_start_up_nor_the_level_events(string what, Func<Task<string>> check)
    {
        var client = new ScriptedAnalyticsClient(check);
        using var game = Start(client);
        // Two game seconds give a failing check time to surface its error, and a repeated error
        // time to show up in the count.
        game.Host.Run(2f);

        Assert.True(ReachedMergeStage(game), what);
        Assert.False(AppService(game).IsInitialied, what);
        Assert.DoesNotContain(game.Texts, t => t.StartsWith("FIREBASE Dependencies"));
        Assert.Equal(new[] { "hc_level_started", "hc_level_1_start" }, client.Events);
        // A check that never answers costs the frame nothing; one that fails is one error line from its routine.
        Assert.Equal(what == "never answers" ? 0 : 1, game.Errors.Length);
    }

    [Fact]
    public void A_client_that_throws_on_every_event_is_a_warning_per_event_and_the_game_goes_on()
    {
        // The double adds the name to Events before it throws, so the list below still holds both
        // names although both calls failed.
        var client = new ScriptedAnalyticsClient(() => Task.FromResult(AnalyticsStatus.Available)) { EventFailure = new IOException("store gone") };
        using var game = Start(client);

        Assert.True(ReachedMergeStage(game));
        Assert.Equal(new[] { "hc_level_started", "hc_level_1_start" }, client.Events);
        var warnings = game.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.All(warnings, w => Assert.Contains("store gone", w));
        // The "Raise" line is still written for an event whose client threw, so two events give
        // two warnings, two of these lines and no error.
        Assert.Equal(2, game.Texts.Count(t => t.StartsWith(Raise)));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// In the first row Initialize is not called, so its success value plays no part. In the last
    /// row the completion callback still runs but IsInitialized stays false, so the game has to
    /// read the flag and not take the callback as success.
    /// </summary>
    public static TheoryData<string, bool, bool?, int, int, bool> SocialStarts => new()
    {
        // what, initialised before, initialising succeeds, Initialize calls, activations, failure line
        { "already initialised", true, true, 0, 1, false },
        { "initialises", false, true, 1, 1, false },
        { "fails to initialise", false, false, 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(SocialStarts))]
    public void The_social_client_is_activated_once_it_is_initialised_and_a_failed_start_is_one_line(
        string what, bool initialisedBefore, bool? succeeds, int initializeCalls, int activations, bool failureLine)
    {
        var social = new ScriptedSocialClient { IsInitialized = initialisedBefore, InitializeSucceeds = succeeds };
        using var game = Start(new MemoryAnalyticsClient(), social);

        Assert.Equal((initializeCalls, activations), (social.InitializeCalls, social.Activations));
        // Comparing the two booleans catches both a missing failure line and one that should not
        // be there.
        Assert.True(failureLine == game.Texts.Contains("Failed to Initialize the Facebook SDK"), what);
        Assert.True(ReachedMergeStage(game), what);
    }

    [Fact]
    public void A_social_client_that_finishes_later_is_activated_only_then()
    {
        // Null makes Initialize store the callbacks and return, leaving the client uninitialised
        // until the test acts.
        var social = new ScriptedSocialClient { InitializeSucceeds = null };
        using var game = Start(new MemoryAnalyticsClient(), social);
        game.Host.Step(3);
        Assert.Equal(0, social.Activations);

        // The flag has to be set before the callback runs, since a callback that finds it false
        // counts as a failed start. No frame is stepped afterwards, so the activation must happen
        // inside the callback.
        social.IsInitialized = true;
        social.InitComplete!();

        Assert.Equal(1, social.Activations);
    }

    /// <summary>
    /// Each value tells whether the game is shown, and the last one decides: true, false, false
    /// ends at time scale 0, while false, true returns to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, 0f)]
    [InlineData(new[] { false, true }, 1f)]
    [InlineData(new[] { true }, 1f)]
    [InlineData(new[] { true, false, false }, 0f)]
    public void The_hide_callback_stops_the_game_while_the_platform_covers_it(bool[] shown, float timeScale)
    {
        // Initialising stays unfinished here, so the hide callback has to work before the social
        // client is ready.
        var social = new ScriptedSocialClient { InitializeSucceeds = null };
        using var game = Start(new MemoryAnalyticsClient(), social);

        foreach (var isGameShown in shown) social.Hide!(isGameShown);

        Assert.Equal(timeScale, game.Host.World.Clock.TimeScale);
    }
}
