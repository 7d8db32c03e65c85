using Analytics;
using Core.CameraLogic;
using Core.Gameplay;
using Core.PlayerModule;
using Core.Storage;
using Core.UI;
using Scrapline.Engine.Tweening;

namespace Core.States;

/// <summary>
/// What the finish and the failed state share: the reward of the level that just ended goes onto the board and into
/// the roulette once the end screen is up, and the roulette's reels are told their results one after another.
/// </summary>
public abstract class LevelEndState : BaseState<GameplayStates>
{
    /// <summary>Real seconds from filling the reels to their spin.</summary>
    public const float SpinDelay = 0.5f;

    /// <summary>Real seconds between the spin and reel 0's result, and between one reel's result and the next.</summary>
    public const float SelectInterval = 1f;

    protected readonly ILevelProgression _levelProgression;
    protected readonly UIManager _uiManager;
    protected readonly CamerasManager _camerasManager;
    protected readonly RewardManager _rewardManager;
    protected readonly ItemsSpawner _itemsSpawner;
    protected readonly Roulette _roulette;
    protected readonly Templates _templates;
    protected readonly FirebaseAnalyticManager _firebaseAnalyticManager;
    protected readonly MergePlatform _mergePlatform;

    protected LevelEndState(
        ILevelProgression levelProgression,
        UIManager uiManager,
        CamerasManager camerasManager,
        RewardManager rewardManager,
        ItemsSpawner itemsSpawner,
        Roulette roulette,
        Templates templates,
        FirebaseAnalyticManager firebaseAnalyticManager,
        MergePlatform mergePlatform)
    {
        _levelProgression = levelProgression;
        _uiManager = uiManager;
        _camerasManager = camerasManager;
        _rewardManager = rewardManager;
        _itemsSpawner = itemsSpawner;
        _roulette = roulette;
        _templates = templates;
        _firebaseAnalyticManager = firebaseAnalyticManager;
        _mergePlatform = mergePlatform;
    }

    /// <summary>Gives each reward entry its own reel, spins them all and stops reel c on its entry c + 1 s later.</summary>
    public void StartRoulette(List<ItemTemplate> reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        for (var c = 0; c < reward.Count; c++) _roulette.FillItems(c, CreateItemInstances());
        Tweens.DelayedCall(SpinDelay, () =>
        {
            _roulette.StartMovingItems();
            for (var c = 0; c < reward.Count; c++)
            {
                var column = c;
                // The reel must stop on a picture of what lands on the board, and a board item takes its template's
                // configured stage.
                var config = reward[column].ItemConfig;
                Tweens.DelayedCall((column + 1) * SelectInterval, () => _roulette.Select(column, config.ItemType, config.ConfigStage));
            }
        });
    }

    /// <summary>A fresh strip for one reel: one instance of every roulette item template, under the roulette.</summary>
    public List<RouletteItem> CreateItemInstances()
    {
        var templates = _templates.RouletteItems;
        var items = new List<RouletteItem>(templates.Count);
        for (var i = 0; i < templates.Count; i++)
        {
            var instance = templates[i].Instantiate(_roulette.World, _roulette.Transform);
            items.Add(instance.GetComponent<RouletteItem>()
                ?? throw new InvalidOperationException($"Roulette item template '{templates[i].Name}' has no RouletteItem."));
        }
        return items;
    }

    /// <summary>
    /// Puts <paramref name="reward"/> on the disk as the reward in flight (<see cref="RewardInFlight"/>), for a game
    /// that stands at <paramref name="levelOnceSaved"/> once this end is saved. Called before the end state posts its
    /// save, so a game stopped before the reward reaches the board places it at the next start.
    /// </summary>
    protected static void HoldReward(List<ItemTemplate> reward, int levelOnceSaved) => RewardInFlight.Record(reward, levelOnceSaved);

    /// <summary>
    /// After <paramref name="delay"/> real seconds: the end screen (<paramref name="showScreen"/>), the reward on the
    /// board, the board written, and the roulette.
    /// </summary>
    /// <remarks>
    /// The board is written as soon as the reward stands on it, the same write the merge stage makes: a player who
    /// closes the game on the end screen keeps that level's reward, instead of waiting for the next merge stage to
    /// save it. That write also removes the reward in flight.
    /// </remarks>
    protected void ShowRewardsLater(float delay, List<ItemTemplate> reward, Action showScreen) =>
        Tweens.DelayedCall(delay, () =>
        {
            showScreen();
            _itemsSpawner.SpawnItems(reward);
            BoardSave.Write(_mergePlatform);
            StartRoulette(reward);
        });
}
