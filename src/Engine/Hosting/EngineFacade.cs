using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// The one process-wide way into the engine for plain classes that live outside any world (state machines,
/// timers, the start-up entry point). A host binds the world it runs, explicitly, before the game starts;
/// nothing becomes bound by being created. Components never use this: they use the world they live in.
/// </summary>
/// <remarks>
/// Binding a second world while one is bound is a programming error and throws, so two hosts in one process
/// can never redirect each other's tweens or clock. Main thread only.
/// </remarks>
public static class EngineFacade
{
    private static World? _world;

    /// <summary>Whether a host has bound a world.</summary>
    public static bool IsBound => _world != null;

    /// <summary>The bound world; throws when no host has bound one.</summary>
    public static World World =>
        _world ?? throw new InvalidOperationException("No world is bound to the engine facade: the host binds the world it runs before the game starts.");

    /// <summary>Binds <paramref name="world"/>. Binding the same world again is harmless; another one is an error.</summary>
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world == world) return;
        if (_world != null)
            throw new InvalidOperationException("Another world is already bound to the engine facade; unbind it first.");
        _world = world;
    }

    /// <summary>Unbinds <paramref name="world"/> if it is the bound one.</summary>
    public static void Unbind(World world)
    {
        if (_world == world) _world = null;
    }

    /// <summary>Unbinds whatever is bound (the shared test reset).</summary>
    public static void Reset() => _world = null;
}
