using Scrapline.Scene;

// First the window host: its signal handlers turn Ctrl+C or SIGTERM at any later moment into the normal quit path.
using var host = GameScene.CreateWindowHost();

// Then the data folder's lock: a second copy on the same folder ends here, before it opens a window or touches the
// log or a save.
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;

// The window comes up with its first frame before the scene is built, so the player sees the game start at once.
host.Open();
host.Bind();
if (launch.Build(host.World, host) == null) return launch.ExitCode;
return host.Run() ? 0 : GameLaunch.NoWindowExitCode;
