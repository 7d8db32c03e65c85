using System.Runtime;
using Scrapline.Engine.Hosting;
using Scrapline.Scene;

// First the data folder's lock: a second copy on the same folder ends here, before it touches the log or a save.
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;

// Nothing is allocated per frame, so there is nothing for a blocking collection to pause a frame for.
GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

var host = new WindowHost();
host.World.MainThread.Install();
if (launch.Build(host.World, host) == null) return launch.ExitCode;
host.Run();

return 0;
