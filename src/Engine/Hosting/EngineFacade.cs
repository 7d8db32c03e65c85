using System.Diagnostics.CodeAnalysis;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// The one process-wide way into the engine for plain classes that live outside any world (state machines,
/// timers, the start-up entry point). A host binds the world it runs, explicitly, before the game starts;
/// nothing becomes bound by being created. Components never use its world: they use the world they live in.
/// </summary>
/// <remarks>
/// <para>Binding a second world while one is bound is a programming error and throws, so two hosts in one process
/// can never redirect each other's tweens or clock. Main thread only.</para>
/// <para>It also holds what belongs to the process rather than to a world, because it belongs to the data folder: the
/// preference store (<see cref="Preferences"/>) and whether saving works (<see cref="SaveStatus"/>). The game reaches
/// them here and nowhere else.</para>
/// </remarks>
public static class EngineFacade
{
    private static World? _world;
    private static PreferenceStore? _preferences;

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

    /// <summary>
    /// The preference store of the data folder, read from its file on first use (a damaged file is moved aside and
    /// told of then). Setting it puts another store in its place; null has the next use read the file again.
    /// </summary>
    [AllowNull]
    public static PreferenceStore Preferences
    {
        get => _preferences ??= PreferenceStore.Load();
        set => _preferences = value;
    }

    /// <summary>Whether saving works, as the last writes found it, and what the player is to be told of it.</summary>
    public static SaveStatus SaveStatus { get; } = new();

    /// <summary>
    /// Puts the facade back as the process started: no world bound, the preference store to be read again, no save
    /// problem known (the shared test reset).
    /// </summary>
    public static void Reset()
    {
        _world = null;
        _preferences = null;
        SaveStatus.Reset();
    }
}
