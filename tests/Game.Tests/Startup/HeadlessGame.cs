using System.Numerics;
using Analytics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// The whole game, headless, in one line: a data folder of its own, a captured log, the real scene built and
/// started. <see cref="Relaunch"/> ends this run and starts the next one on the same folder, as a player closing
/// and reopening the game would: the process state goes back to a launch's starting point in between.
/// </summary>
/// <remarks>Used by test classes that derive from <see cref="ProcessStateTest"/>, whose reset puts back what this sets.</remarks>
internal sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsFolder;

    private HeadlessGame(string folder, bool ownsFolder, Action<string>? beforeStart, bool withModels = false, AnalyticsClients? clients = null)
    {
        Folder = folder;
        _ownsFolder = ownsFolder;
        // Every launch is a new process as far as process-wide state goes.
        ProcessState.Reset();
        DataFolder.Override(folder);
        beforeStart?.Invoke(folder);
        Lines = Log.Capture();
        Host = GameScene.CreateHeadlessHost();
        Host.Bind();
        Scene = GameScene.Build(Host.World, Host, withModels, clients);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public List<LogEntry> Lines { get; }

    public string[] Texts => Lines.Select(l => l.Text).ToArray();

    /// <summary>The state switches and the start line, in order.</summary>
    public string[] Flow => Lines.Select(l => l.Text).Where(t => t == "ApplicationStart" || t.Contains(" -> ")).ToArray();

    public LogEntry[] Errors => Lines.Where(l => l.Level == LogLevel.Error).ToArray();

    /// <param name="withModels">True builds every model and effect too, as the window shows them.</param>
    /// <param name="clients">The analytics and social-platform clients; none keeps the events in memory.</param>
    public static HeadlessGame Start(Action<string>? beforeStart = null, bool withModels = false, AnalyticsClients? clients = null) =>
        new(Directory.CreateTempSubdirectory("scrapline-game-").FullName, ownsFolder: true, beforeStart, withModels, clients);

    /// <summary>
    /// Starts the game on <paramref name="folder"/>, which another process used before (a plain temporary folder: the
    /// process reset at the start removes scratch folders); the folder is removed with this game.
    /// </summary>
    public static HeadlessGame On(string folder) => new(folder, ownsFolder: true, null);

    /// <summary>Quits this run (saving as a quit does) and starts a new one on the same data folder.</summary>
    public HeadlessGame Relaunch()
    {
        Host.RaiseQuit();
        Host.Dispose();
        // A new process starts from nothing: no subscriber, no loaded preference store, no bound world.
        ProcessState.Reset();
        var next = new HeadlessGame(Folder, ownsFolder: true, null);
        return next;
    }

    /// <summary>
    /// Ends this run as <c>kill -9</c> does (no quit, no save, nothing more written: what is on the disk now is what
    /// the next launch finds) and starts a new one on the same data folder.
    /// </summary>
    public HeadlessGame RelaunchAfterKill()
    {
        Host.Dispose();
        ProcessState.Reset();
        return new HeadlessGame(Folder, ownsFolder: true, null);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after 10 s of wall time rather than hang.</summary>
    public void StepUntil(Func<bool> done, string what) => Host.StepUntil(done, what);

    /// <summary>What stands where, as "10: Gun 1" per taken cell in board order.</summary>
    public List<string> Board()
    {
        var contents = new List<string>();
        foreach (var cell in Scene.MergePlatform.Cells)
            if (cell.Item is { } item) contents.Add($"{cell.Index}: {item.ItemConfig.ItemType} {item.Stage}");
        return contents;
    }

    /// <summary>Drags the item on <paramref name="from"/> over <paramref name="to"/> and lets go, as a finger would.</summary>
    public void Drag(Cell from, Cell to)
    {
        var camera = Scene.Camera;
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        // Let spawn growth and glides finish first: an item still growing from nothing is too small to pick up.
        Host.Run(1f);
        Host.Press(Screen(from.getItemTransform().Position + new Vector3(0, 0.4f, 0)));
        Host.Step();
        var target = to.Transform.Position;
        Host.Move(Screen(new Vector3(target.X, GameScene.DragPlaneHeight, target.Z)));
        Host.Step(40);
        Host.Release();
        Host.Run(1f);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
