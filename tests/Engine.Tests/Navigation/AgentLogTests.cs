/*
 * Checks that a navigation agent refuses a destination it cannot use, either because it is
 * disabled or because the point is not finite. SetDestination must return false, leave the agent
 * without a path and write an error line that names its object.
 */
using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Navigation;

public class AgentLogTests : ProcessStateTest
{
    private readonly NavigationScene _scene = new();

    public static TheoryData<string, Vector3, bool, string> Refusals => new()
    {
        { "disabled", new Vector3(3, 0, 0), false, "Navigation agent on 'walker' is not enabled: its destination was not set." },
        { "not a point", new Vector3(float.NaN, 0, 0), true, "Navigation agent on 'walker' was given a destination that is not a finite point" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_destination_that_cannot_be_set_is_refused_with_a_log_line_and_the_agent_stays(string why, Vector3 destination, bool enabled, string line)
    {
        // Capturing starts before the agent exists, so no line can be missed.
        var lines = Log.Capture();
        var agent = _scene.Agent(new Vector3(1, 0, 1), name: "walker");
        agent.Enabled = enabled;

        Assert.False(agent.SetDestination(destination), why);
        // Ten frames give a wrongly accepted destination time to move the agent.
        _scene.Step(10);

        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        // Compares only the start of the line, so the message may go on after it.
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(line, StringComparison.Ordinal));
    }
}
