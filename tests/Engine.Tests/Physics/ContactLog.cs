using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Tests.Physics;

/// <summary>Writes every contact its object hears, and its destroyed hook, into a shared journal.</summary>
public sealed class ContactLog : Component, ITriggerListener
{
    public required List<string> Journal { get; init; }

    /// <summary>Runs inside a begin, after the journal entry; lets a test react the way game code would.</summary>
    public Action<Collider, Collider>? OnBegin { get; init; }

    public void OnTriggerBegin(Collider own, Collider other)
    {
        Journal.Add($"{World.Clock.FrameCount}: {own.SceneObject.Name} begins {other.SceneObject.Name}");
        OnBegin?.Invoke(own, other);
    }

    public void OnTriggerEnd(Collider own, Collider other) =>
        Journal.Add($"{World.Clock.FrameCount}: {own.SceneObject.Name} ends {other.SceneObject.Name}");

    protected internal override void OnDestroyed() => Journal.Add($"{World.Clock.FrameCount}: {SceneObject.Name} destroyed");
}
