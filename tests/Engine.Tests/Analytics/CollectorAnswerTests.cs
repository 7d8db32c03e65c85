using System.Net;
using System.Text.Json;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

/// <summary>
/// What the collector is sent and what its answers make the game say: the request's fields, the reason a failed try
/// gives, the records a 2xx answer turns down, and addresses that are refused without repeating their secrets.
/// </summary>
public sealed class CollectorAnswerTests : UploaderTest
{
    [Fact]
    public async Task A_post_carries_the_game_the_scope_each_event_time_in_nanoseconds_its_severity_and_its_name()
    {
        using var uploader = Uploader(Quick with { ServiceName = "scrapline", ServiceVersion = "1.4.2" });
        uploader.Enqueue(Event(7));
        // A clock set before 1970 gives no negative time.
        uploader.Enqueue(new AnalyticsEvent(new DateTime(1969, 12, 31, 0, 0, 0, DateTimeKind.Utc), "s1", 8, "early"));

        Assert.True(await uploader.SendPendingAsync());

        using var body = JsonDocument.Parse(Assert.Single(_collector.Requests).Body);
        var logs = Assert.Single(body.RootElement.GetProperty("resourceLogs").EnumerateArray());
        Assert.Equal(new (string?, string?)[] { ("service.name", "scrapline"), ("service.version", "1.4.2") },
            logs.GetProperty("resource").GetProperty("attributes").EnumerateArray()
                .Select(a => (a.GetProperty("key").GetString(), a.GetProperty("value").GetProperty("stringValue").GetString())));
        var scope = Assert.Single(logs.GetProperty("scopeLogs").EnumerateArray());
        Assert.Equal("Scrapline.Analytics", scope.GetProperty("scope").GetProperty("name").GetString());
        var records = scope.GetProperty("logRecords").EnumerateArray().Select(r => (
            r.GetProperty("timeUnixNano").GetString(),
            r.GetProperty("severityNumber").GetInt32(),
            r.GetProperty("body").GetProperty("stringValue").GetString())).ToArray();
        Assert.Equal(new (string?, int, string?)[] { ("1767323045000000000", 9, "event 7"), ("0", 9, "early") }, records);
    }

    public static TheoryData<string, Action<LocalCollector>, string> Refusals => new()
    {
        { "a redirect to itself", c => (c.Status, c.Location) = (HttpStatusCode.TemporaryRedirect, c.Address), "the collector answered 307, a redirect, which is not followed" },
        { "300", c => c.Status = HttpStatusCode.Ambiguous, "the collector answered 300, a redirect, which is not followed" },
        { "400", c => c.Status = HttpStatusCode.BadRequest, "the collector answered 400" },
        { "503", c => c.Status = HttpStatusCode.ServiceUnavailable, "the collector answered 503" },
        { "no answer", c => c.Answer = CollectorAnswer.Silent, "no answer within 0.3 s" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_try_the_collector_did_not_take_says_why_in_one_warning(string what, Action<LocalCollector> refuse, string why)
    {
        refuse(_collector);
        using var uploader = Uploader();
        uploader.Enqueue(Event(1));

        Assert.False(await uploader.SendPendingAsync(), what);

        Assert.Equal($"Analytics events could not be sent to {_collector.Address} ({why}); 1 kept to send later",
            Assert.Single(_log, l => l.Level == LogLevel.Warning).Text);
    }

    public static TheoryData<string, string, string?> RejectingAnswers => new()
    {
        { "a count as text and a reason", """{"partialSuccess":{"rejectedLogRecords":"2","errorMessage":"event.name too long"}}""", "rejected 2 of the 3 analytics events of a batch (event.name too long)" },
        { "a count as a number, no reason", """{"partialSuccess":{"rejectedLogRecords":1}}""", "rejected 1 of the 3 analytics events of a batch (no reason given)" },
        { "a reason that is no text", """{"partialSuccess":{"rejectedLogRecords":1,"errorMessage":42}}""", "rejected 1 of the 3 analytics events of a batch (no reason given)" },
        {
            "a long reason with line breaks and blanks around it", "{\"partialSuccess\":{\"rejectedLogRecords\":3,\"errorMessage\":\"  too\\nold" + new string('x', 300) + "\"}}",
            "rejected 3 of the 3 analytics events of a batch (too old" + new string('x', 191) + ")"
        },
        // Answers come in several reads; only the first MaxAnswerBytes of one are read.
        { "a count after 30 000 blanks", "{\"partialSuccess\":" + new string(' ', 30_000) + "{\"rejectedLogRecords\":2}}", "rejected 2 of the 3 analytics events of a batch (no reason given)" },
        { "an answer longer than is read", "{\"partialSuccess\":{\"rejectedLogRecords\":2" + new string(' ', EventUploader.MaxAnswerBytes) + "}}", null },
        { "none rejected", """{"partialSuccess":{"rejectedLogRecords":0,"errorMessage":"fine"}}""", null },
        { "a negative count", """{"partialSuccess":{"rejectedLogRecords":"-2"}}""", null },
        { "a reason alone", """{"partialSuccess":{"errorMessage":"just saying"}}""", null },
        { "an empty partial success", """{"partialSuccess":{}}""", null },
        { "a partial success that is no object", """{"partialSuccess":"2"}""", null },
        { "an array", """[{"partialSuccess":{"rejectedLogRecords":2}}]""", null },
        { "no JSON", "rejected 2", null },
    };

    [Theory]
    [MemberData(nameof(RejectingAnswers))]
    public async Task Records_a_2xx_answer_rejects_are_told_of_once_and_the_batch_is_never_sent_again(string what, string answer, string? said)
    {
        _collector.Body = answer;
        using var uploader = Uploader();
        for (var i = 1; i <= 3; i++) uploader.Enqueue(Event(i));

        Assert.True(await uploader.SendPendingAsync(), what);
        Assert.True(await uploader.SendPendingAsync());

        Assert.Single(_collector.Requests);
        var warnings = _log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
        Assert.Equal(said == null ? [] : [$"The collector at {_collector.Address} {said}; they are not sent again"], warnings);
    }

    public static TheoryData<string, string> Unparsed => new()
    {
        { "ftp://me:pw@collect.example.org/x?key=1", "\"ftp://…@collect.example.org/x?…\" must start with http:// or https://" },
        { "svn+ssh://me:pw@collect.example.org/x", "\"svn+ssh://…@collect.example.org/x\" must start with http:// or https://" },
        { "x-game.v2://me:pw@collect.example.org", "\"x-game.v2://…@collect.example.org\" must start with http:// or https://" },
        { "?token=ab12", "\"?…\" is not an absolute address" },
        { "@collect.example.org", "\"…@collect.example.org\" is not an absolute address" },
        { "://me:pw@collect.example.org", "\"…@collect.example.org\" is not an absolute address" },
        { "1ftp://me:pw@collect.example.org", "\"…@collect.example.org\" is not an absolute address" },
        { "my game://me:pw@collect.example.org", "\"…@collect.example.org\" is not an absolute address" },
    };

    [Theory]
    [MemberData(nameof(Unparsed))]
    public void An_address_that_is_refused_is_quoted_with_its_user_password_and_query_cut_out(string text, string problem)
    {
        Assert.False(CollectorAddress.TryParse(text, out _, out var said));
        Assert.Equal(problem, said);
    }
}
