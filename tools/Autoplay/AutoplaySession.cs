using Core.PlayerModule;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Scene;

namespace Scrapline.Autoplay;

/// <summary>
/// The game as the bot plays it: the data folder named, the game's own launch (lock, log file), the headless host
/// with the asked-for frame time and seed bound, the real scene built, and the bot on it. The command line and the
/// tests start a run through this one path.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    private readonly GameLaunch _launch;
    private readonly HeadlessHost? _host;
    private readonly string? _ownedFolder;

    private AutoplaySession(GameLaunch launch, HeadlessHost? host, GameScene? scene, AutoplayDriver? driver, string? ownedFolder)
    {
        _launch = launch;
        _host = host;
        _ownedFolder = ownedFolder;
        Scene = scene;
        Driver = driver;
    }

    /// <summary>The scene, or null when the launch stopped (see <see cref="ExitCode"/>).</summary>
    public GameScene? Scene { get; }

    /// <summary>The bot, or null when the launch stopped.</summary>
    public AutoplayDriver? Driver { get; }

    /// <summary>Non-zero when the game could not start (another copy on the folder, a bad content file).</summary>
    public int ExitCode => _launch.ExitCode;

    /// <summary>The host the bot steps.</summary>
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("The launch stopped before the host was made.");

    /// <param name="log">The captured log the bot watches for error lines.</param>
    /// <param name="recordHashes">True keeps every fingerprint in <see cref="AutoplayDriver.Hashes"/>.</param>
    public static AutoplaySession Start(AutoplayOptions options, List<LogEntry> log, bool recordHashes = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var owned = options.Data == null ? Directory.CreateTempSubdirectory("scrapline-autoplay-").FullName : null;
        DataFolder.Override(options.Data ?? owned);
        var launch = GameLaunch.Begin();
        if (launch.ExitCode != 0) return new AutoplaySession(launch, null, null, null, owned);
        var host = GameScene.CreateHeadlessHost(options.FrameTime, options.Seed);
        if (options.Size is var (width, height)) host.ScreenSize = new System.Numerics.Vector2(width, height);
        host.Bind();
        var scene = launch.Build(host.World, host, options.Models);
        var driver = scene == null ? null : new AutoplayDriver(host, scene, log, recordHashes, options.Strategy) { Sweep = options.Sweep };
        if (driver != null && options.Sound) driver.Mixer = SwitchSoundOn(host, scene!);
        return new AutoplaySession(launch, host, scene, driver, owned);
    }

    // The switches on through the container's one settings module, and the world's sounds rendered into a mixer the
    // driver pulls from, as the window host hands one over once its device is open.
    private static AudioMixer SwitchSoundOn(HeadlessHost host, GameScene scene)
    {
        var settings = scene.GameScope.Services!.GetRequiredService<ISettings>();
        settings.SetSound(true);
        settings.SetMusic(true);
        var audio = host.World.Audio;
        audio.Seal();
        var mixer = new AudioMixer(audio.Render(44100), 44100);
        audio.Attach(mixer);
        return mixer;
    }

    /// <summary>Quits the game as closing the window does (it saves), lets the folder go and deletes a temporary one.</summary>
    public void Dispose()
    {
        if (_host != null)
        {
            if (Scene != null) _host.RaiseQuit();
            _host.Dispose();
        }
        _launch.Dispose();
        if (_ownedFolder == null) return;
        try
        {
            Directory.Delete(_ownedFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
