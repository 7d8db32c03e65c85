using Scrapline.Scene;

// First the window host: its signal handlers turn Ctrl+C or SIGTERM at any later moment into the normal quit path.
// It opens no window until Run.
using var host = GameScene.CreateWindowHost();

// Then the data folder's lock: a second copy on the same folder ends here, before it touches the log or a save.
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;

host.Bind();
if (launch.Build(host.World, host) == null) return launch.ExitCode;
host.Run();

return 0;
