using System.Text.RegularExpressions;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Architecture;

/// <summary>
/// The scene builder (src/Game/Scene) puts the game together and may use all of it; the game's logic never names
/// the builder, so a rule can't quietly come to depend on how the scene looks or is made.
/// </summary>
public sealed partial class LayeringTests
{
    // A using of the builder's namespaces, or a name qualified with them; a member access (game.Scene.X) is no such name.
    [GeneratedRegex(@"(?<![\w.])(?:Scrapline\.)?Scene(?:\.(?:Cameras|Content|Levels|Models|Runner|Ui)\b|\s*;)")]
    private static partial Regex SceneName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|""(?:\\.|[^""\\\n])*""", RegexOptions.Singleline)]
    private static partial Regex CommentOrText();

    [Fact]
    public void No_file_of_the_game_logic_names_the_scene_builder()
    {
        var game = Path.Combine(RepositoryFolder.Find(), "src", "Game");
        var scene = Path.Combine(game, "Scene") + Path.DirectorySeparatorChar;
        var logic = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(scene, StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.Contains(logic, f => f.EndsWith(Path.Combine("Core", "Gameplay", "MergePlatform.cs"), StringComparison.Ordinal));

        var offenders = logic
            .Select(f => (File: Path.GetRelativePath(game, f), Match: SceneName().Match(CommentOrText().Replace(File.ReadAllText(f), " "))))
            .Where(x => x.Match.Success)
            .Select(x => $"{x.File}: {x.Match.Value}")
            .ToList();
        Assert.True(offenders.Count == 0, "the game's logic names the scene builder:\n" + string.Join("\n", offenders));
    }
}
