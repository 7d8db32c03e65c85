using Core.PlayerModule;
using Core.States;
using Scrapline.Engine.Logging;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// Stands in for the gameplay state, which hands over to the level loop: it notes the level number the level set-up
/// would see, and logs its entry so the launch's log shows where the application machine ended.
/// </summary>
internal sealed class GameplayProbeState : BaseState<ApplicationStates>
{
    private readonly IPlayer _player;

    public GameplayProbeState(IPlayer player) => _player = player;

    public int? LevelSeenOnEnter { get; private set; }

    public override ApplicationStates State => ApplicationStates.Gameplay;

    public override void Enter()
    {
        LevelSeenOnEnter = _player.LevelProgression.CurrentLevel.Value;
        Log.Info("gameplay entered");
    }

    public override void Exit()
    {
    }
}
