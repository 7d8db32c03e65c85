/*
 * Appends its Id, a dot and a short hook name to a list the test owns at the moment each hook
 * runs, so recorders sharing one list show the order of hooks across objects.
 */
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Tests.Scene;

/// <summary>A component that writes every hook it hears into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public required List<string> Journal { get; init; }
    /// <summary>
    /// Give recorders different ids when they share a journal, or their entries cannot be told
    /// apart.
    /// </summary>
    public string Id { get; init; } = "r";

    protected internal override void OnCreated() => Journal.Add(Id + ".created");
    protected internal override void OnEnabled() => Journal.Add(Id + ".enabled");
    protected internal override void OnDisabled() => Journal.Add(Id + ".disabled");
    protected internal override void OnFirstFrame() => Journal.Add(Id + ".first");
    protected internal override void OnFrame() => Journal.Add(Id + ".frame");
    protected internal override void OnAfterFrame() => Journal.Add(Id + ".after");
    protected internal override void OnDestroyed() => Journal.Add(Id + ".destroyed");
}
