using Scrapline.Fuzz;
using Xunit;

namespace Scrapline.Game.Tests.Fuzz;

/// <summary>
/// Every input the fuzzer kept (tests/Fuzz/corpus), replayed through its entry point with the fuzzer's own checks:
/// no exception escapes, every rejection is a line naming the file, damaged files are kept aside, a bad content file
/// is refused naming itself. Every tenth input also starts the whole game on it, and so does every content file its
/// loader takes (few are, and a start is where a value too large to build shows).
/// </summary>
public sealed class FuzzCorpusTests : ProcessStateTest
{
    private const int StartEvery = 10;

    public static TheoryData<string> Targets => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_kept_input_is_handled_by_its_entry_point_without_an_escape_or_a_silent_rejection(string name)
    {
        using var target = FuzzTargets.Create(name);
        var folder = Path.Combine(AppContext.BaseDirectory, "FuzzCorpus", name);
        var inputs = FuzzCorpus.Read(folder, target).ToList();
        Assert.True(inputs.Count > 0, $"the corpus of {name} is missing from {folder}");

        var faults = new List<string>();
        for (var i = 0; i < inputs.Count; i++)
        {
            try
            {
                target.Run(inputs[i], launch: i % StartEvery == 0 || target is ContentTarget);
            }
            catch (Exception e)
            {
                faults.Add($"{inputs[i]} ({FuzzCorpus.Hash(inputs[i].Bytes)}): {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(faults);
    }
}
