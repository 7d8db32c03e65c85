using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Scene;

/// <summary>
/// A hook that throws while a component is being created, enabled or disabled is an error line, as it is in the frame
/// loop: the call that triggered it returns, the other components on the object still hear their hooks, and the
/// faulty component keeps its place in the frame.
/// </summary>
public sealed class HookGuardTests : ProcessStateTest
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();
    private readonly List<LogEntry> _log;

    // After the base reset, which ends any capture.
    public HookGuardTests() => _log = Log.Capture();

    private sealed class Faulty : Component
    {
        public required string FailIn { get; init; }
        public required List<string> Journal { get; init; }

        protected internal override void OnCreated() => Hook("created");
        protected internal override void OnEnabled() => Hook("enabled");
        protected internal override void OnDisabled() => Hook("disabled");
        protected internal override void OnFrame() => Journal.Add("faulty.frame");

        private void Hook(string name)
        {
            if (name == FailIn) throw new InvalidOperationException("boom in " + name);
        }
    }

    public static TheoryData<string, Action<SceneObject>, int> Triggers => new()
    {
        { "created", _ => { }, 1 },
        { "enabled", _ => { }, 1 },
        { "disabled", obj => obj.SetActive(false), 1 },
        { "disabled", obj => obj.GetComponent<Faulty>()!.Enabled = false, 1 },
        { "enabled", obj => { obj.SetActive(false); obj.SetActive(true); }, 2 },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_throwing_lifecycle_hook_is_an_error_line_and_the_rest_of_the_object_goes_on(string failIn, Action<SceneObject> act, int failures)
    {
        var obj = _host.World.CreateObject("crate");
        obj.AddComponent(new Faulty { FailIn = failIn, Journal = _journal });
        obj.AddComponent(new Recorder { Journal = _journal, Id = "next" });

        act(obj);
        obj.SetActive(true);
        var faulty = obj.GetComponent<Faulty>()!;
        faulty.Enabled = true;
        _host.Step();

        var errors = _log.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(failures, errors.Count);
        Assert.All(errors, e => Assert.Contains("Faulty on 'crate' failed", e.Text));
        Assert.All(errors, e => Assert.Contains("boom in " + failIn, e.Text));
        Assert.Contains("next.created", _journal);
        Assert.Contains("next.frame", _journal);
        Assert.Contains("faulty.frame", _journal);
    }
}
