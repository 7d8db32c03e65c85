using CsCheck;
using Scrapline.Fuzz;
using Xunit;

namespace Scrapline.Game.Tests.Fuzz;

/// <summary>A short fuzzing run per entry point, from the fuzzer's own generators and checks, on a fixed CsCheck seed.</summary>
public sealed class FuzzPropertyTests : ProcessStateTest
{
    public static TheoryData<string, int> Runs => new()
    {
        { "save", 1500 },
        { "items", 4000 },
        { "prefs", 1500 },
        { "content", 3000 },
        { "pending", 2000 },
        { "eventlog", 2000 },
        { "analytics-content", 2000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Damaged_inputs_are_handled_by_their_entry_point_without_an_escape_or_a_silent_rejection(string name, int count)
    {
        using var target = FuzzTargets.Create(name);

        // One at a time: the targets use the process-wide log, data folder and preference store.
        FuzzInputs.For(target.Seeds).Sample(input => { target.Run(input, launch: false); }, iter: count, threads: 1, seed: "0N0XIzNsQ0O2");
    }
}
