using System.Diagnostics;
using System.Globalization;
using Scrapline.Autoplay;
using Scrapline.Engine.Logging;

// A development aid, not the game: a bot plays the real game headless through the pointer a player uses, for a
// given number of level attempts, and prints the game's log, one line per attempt, the strategy's summary and one
// summary line. The same seed and frame time give the same run. --balance plays every strategy on several seeds
// from a fresh start and prints the table of docs/balance.md (--write rewrites it there).
//
//   dotnet run -c Release --project tools/Autoplay -- [--levels N] [--strategy best|no-steer|no-fit|idle]
//       [--data DIR] [--seed S] [--frame-time SECONDS] [--size WxH] [--sweep] [--state-hash] [--models] [--sound]
//       [--verbose] [--quiet]
//   dotnet run -c Release --project tools/Autoplay -- --balance [--levels N] [--seeds 1,2,3] [--jobs N] [--write FILE]
if (args.Contains("--balance")) return BalanceCommand.Run(args);

AutoplayOptions options;
try
{
    options = AutoplayOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.Quiet) Log.WriteToConsole = false;
var log = Log.Capture();
var attempts = new List<AutoplayAttempt>();
var exitCode = 0;
AutoplayDriver? driver = null;
var wall = new Stopwatch();
try
{
    using var session = AutoplaySession.Start(options, log);
    if (session.Driver == null) return session.ExitCode;
    driver = session.Driver;
    if (options.Verbose) driver.Said = text => Console.Out.WriteLine("autoplay: " + text);
    if (options.StateHash) driver.HashTaken = (frame, hash) => Console.Out.WriteLine($"frame={frame} hash={hash:x16}");
    driver.AttemptEnded = attempt =>
    {
        attempts.Add(attempt);
        Console.Out.WriteLine(attempt.Line);
    };
    wall.Start();
    // Every 50 attempts the world's counters, which a long run must keep flat.
    var ok = AutoplayCounters.Play(driver, session.Scene!, log, options.Levels, static report => Console.Out.WriteLine(report.Line));
    wall.Stop();
    if (!ok)
    {
        Console.Error.WriteLine($"autoplay: {driver.Failure}");
        exitCode = 1;
    }
}
catch (Exception e)
{
    Console.Error.WriteLine($"autoplay: the game threw: {e}");
    exitCode = 1;
}

if (driver != null)
{
    var frames = Math.Max(driver.Frames, 1);
    var perFrame = (double)driver.AllocatedBytes / frames;
    var steady = driver.SteadyFrames == 0 ? 0 : (double)driver.SteadyAllocatedBytes / driver.SteadyFrames;
    var screenSteady = driver.ScreenSteadyFrames == 0 ? 0 : (double)driver.ScreenSteadyAllocatedBytes / driver.ScreenSteadyFrames;
    Console.Out.WriteLine(new BalanceRun(options.Strategy, options.Seed, attempts).SummaryLine);
    if (driver.Mixer is { } mixer)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sound: {driver.SoundRecords} sound starts and music changes, {mixer.RenderedSamples / (double)mixer.SampleRate:F1} s mixed, peak {(mixer.PeakLevel > 0 ? 20 * Math.Log10(mixer.PeakLevel) : double.NegativeInfinity):F1} dBFS, limiter on {mixer.LimitedSamples} samples"));
    }
    // The steady figures first: the summary stays the last line, in its fixed form.
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"screen_steady_frames={driver.ScreenSteadyFrames} screen_steady_alloc_bytes_per_frame={screenSteady:F1} (frames with the same screen up for two seconds before, drops and the finish line included)"));
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"steady_frames={driver.SteadyFrames} steady_alloc_bytes_per_frame={steady:F1} (frames with the same screen up for two seconds before and no drop, press or logged line in them or the two seconds before)"));
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"levels={driver.Attempts} won={driver.Won} failed={driver.Failed} frames={driver.Frames} sim_seconds={driver.Frames * options.FrameTime:F1} wall_ms={wall.ElapsedMilliseconds} alloc_bytes_per_frame={perFrame:F1}"));
}
return exitCode;
