using Scrapline.Engine.Particles;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// Rewards depend on the seed and the player's moves alone: the sparks of a fitted part once drew from the same
/// generator, so the window (with its effects) and a headless run gave different rewards from one seed.
/// </summary>
public sealed class PresentationRandomnessTests : ProcessStateTest
{
    private sealed record Run(string[] Rewards, int ParticlesBorn);

    /// <summary>Keeps the largest number of live particles any effect of the scene had at the end of a frame.</summary>
    private sealed class ParticleWatch : Scrapline.Engine.Scene.Component
    {
        private readonly List<ParticleEffect> _effects = new();
        public int Most { get; private set; }

        protected override void OnAfterFrame()
        {
            _effects.Clear();
            foreach (var root in World.Roots) root.GetComponentsInChildren(_effects);
            foreach (var fx in _effects) Most = Math.Max(Most, fx.AliveCount);
        }
    }

    private static Run Play(bool withModels)
    {
        using var game = HeadlessGame.Start(withModels: withModels);
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var board = game.Scene.MergePlatform;
        var watch = game.Host.World.CreateObject("particle watch").AddComponent(new ParticleWatch());

        game.Drag(board.GetCellByIndex(12), board.GetCellByIndex(27));
        game.Drag(board.GetCellByIndex(10), board.GetCellByIndex(11));
        game.Drag(board.GetCellByIndex(11), board.GetCellByIndex(26));
        Assert.Equal(new[] { "26: Gun 2", "27: Shield 1" }, game.Board());

        var rewards = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            rewards.Add(string.Join("+", game.Scene.RewardManager.GetUniversalWinReward().Select(t => t.Name)));
            rewards.Add(string.Join("+", game.Scene.RewardManager.GetUniversalLoseReward().Select(t => t.Name)));
        }
        return new Run(rewards.ToArray(), watch.Most);
    }

    [Fact]
    public void The_same_seed_draws_the_same_rewards_with_the_effects_on_and_off()
    {
        var plain = Play(withModels: false);
        var shown = Play(withModels: true);

        Assert.Equal(0, plain.ParticlesBorn);
        Assert.True(shown.ParticlesBorn > 0, "fitting parts with the effects on plays no particles, so this proves nothing");
        Assert.True(shown.Rewards.Distinct().Count() > 1, "a reward table with one entry cannot show a shifted draw");
        Assert.Equal(plain.Rewards, shown.Rewards);
    }
}
