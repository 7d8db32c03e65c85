/*
 * Runs the launch loop; exits 2 on unreadable options, 1 unless AllClean.
 */
using Scrapline.LaunchLoop;

var options = LaunchOptions.Parse(args, Console.Error);
if (options == null) return 2;
var report = new LaunchLoop(options).Run(Console.Out);
foreach (var line in report.Summary()) Console.WriteLine(line);
return report.AllClean ? 0 : 1;
