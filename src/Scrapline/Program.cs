using System.Runtime;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Scene;

// Nothing is allocated per frame, so there is nothing for a blocking collection to pause a frame for.
GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
Log.OpenFile();

var host = new WindowHost();
host.World.MainThread.Install();
GameScene.Build(host.World, host);
host.Run();

Log.CloseFile();
