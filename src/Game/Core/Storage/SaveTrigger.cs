using Core.Events;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;

namespace Core.Storage;

/// <summary>
/// Asks for a save when the app goes to the background or quits. The scene builder attaches it to the host's
/// lifecycle with <see cref="AttachTo"/>; it lets go when its object is destroyed.
/// </summary>
public class SaveTrigger : Component
{
    private IAppLifecycle? _lifecycle;

    /// <summary>Listens to <paramref name="lifecycle"/> from now on (and to no lifecycle it heard before).</summary>
    public void AttachTo(IAppLifecycle lifecycle)
    {
        Detach();
        _lifecycle = lifecycle;
        lifecycle.Paused += OnApplicationPause;
        lifecycle.Quitting += OnApplicationQuit;
    }

    protected override void OnDestroyed() => Detach();

    private void OnApplicationPause(bool pause)
    {
        if (pause) EventAggregator.Post(this, new StorageEvent());
    }

    private void OnApplicationQuit() => EventAggregator.Post(this, new StorageEvent());

    private void Detach()
    {
        if (_lifecycle == null) return;
        _lifecycle.Paused -= OnApplicationPause;
        _lifecycle.Quitting -= OnApplicationQuit;
        _lifecycle = null;
    }
}
