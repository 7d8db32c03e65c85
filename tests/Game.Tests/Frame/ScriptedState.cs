using Core.States;
using Scrapline.Engine.Logging;

namespace Scrapline.Game.Tests.Frame;

/// <summary>
/// A state that writes what happens to it into the game log, so one captured log shows switch lines and state calls
/// in their true order. <see cref="OnEnter"/> lets a test switch onwards from inside Enter, as the level flow does.
/// </summary>
internal sealed class ScriptedState<T> : BaseState<T> where T : struct, Enum
{
    private readonly T _key;
    private readonly string _label;

    public ScriptedState(T key, string? label = null)
    {
        _key = key;
        _label = label ?? key.ToString();
    }

    public Action<ScriptedState<T>>? OnEnter { get; set; }

    public override T State => _key;

    public override void Prepare() => Log.Info($"prepare {_label}");

    public override void Enter()
    {
        Log.Info($"enter {_label}");
        OnEnter?.Invoke(this);
    }

    public override void Exit() => Log.Info($"exit {_label}");

    public void Complete() => CompleteState();
}
