using Scrapline.Engine.Logging;
using Scrapline.Scene;

// First: the host's signal handlers turn Ctrl+C or SIGTERM at any later moment into the normal quit path.
using var host = GameScene.CreateWindowHost();
Log.OpenFile();

host.Bind();
GameScene.Build(host.World, host);
host.Run();

Log.CloseFile();
