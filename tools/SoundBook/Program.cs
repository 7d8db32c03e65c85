using System.Globalization;
using Raylib_cs;
using Scrapline.Engine.Scene;
using Scrapline.Sound;
using Scrapline.SoundBook;

// Development only, not the game: every sound of the game rendered as the game renders it, written as WAV files,
// measured (length, peak, loudness, first and last sample) and drawn as waveforms on one picture, to look at and
// listen to while tuning the recipes.
//
//   dotnet run --project tools/SoundBook -- [--out DIR]      (default /tmp/scrapline-sounds)
//   dotnet run --project tools/SoundBook -- --draw FILE.wav OUT.png   (a recording drawn in strips of 10 s, with its peak)
if (args.Length == 3 && args[0] == "--draw")
{
    var (samples, sampleRate) = WavFile.Read(args[1]);
    DrawRecording(samples, sampleRate, args[2]);
    Console.WriteLine(FormattableString.Invariant($"{args[1]}: {samples.Length / (double)sampleRate:0.0} s, peak {WavFile.PeakDecibels(samples)} dBFS; drawn to {args[2]}"));
    return 0;
}
var folder = args.Length == 2 && args[0] == "--out" ? args[1] : args.Length == 0 ? "/tmp/scrapline-sounds" : null;
if (folder == null)
{
    Console.Error.WriteLine("usage: SoundBook [--out DIR] | --draw FILE.wav OUT.png");
    return 2;
}
Directory.CreateDirectory(folder);
const int rate = 44100;
var world = new World();
GameSounds.AddTo(world.Audio);
world.Audio.Seal();
var clips = world.Audio.Render(rate);

Console.WriteLine($"{"sound",-14} {"seconds",7} {"peak dB",7} {"rms dB",7} {"first",7} {"last",7}  loudness every 25 ms (#: 6 dB)");
for (var i = 0; i < clips.Length; i++)
{
    var recipe = world.Audio.Sounds[i];
    var clip = clips[i];
    WavFile.Write(Path.Combine(folder, recipe.Name.Replace(' ', '-') + ".wav"), clip, rate);
    var rms = MathF.Sqrt(clip.Sum(s => s * s) / clip.Length);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{recipe.Name,-14} {clip.Length / (float)rate,7:0.000} {WavFile.PeakDecibels(clip),7} {WavFile.Decibels(rms),7} {clip[0],7:0.000} {clip[^1],7:0.000}  {Envelope(clip)}"));
}
DrawSheet(clips, Path.Combine(folder, "waveforms.png"));
Console.WriteLine($"WAV files and waveforms.png in {folder}");
return 0;

// Loudness per 25 ms as a row of marks, one per 6 dB above −48 dB; a loop shows its first two seconds.
static string Envelope(float[] clip)
{
    var marks = new System.Text.StringBuilder();
    var step = rate / 40;
    for (var at = 0; at < Math.Min(clip.Length, 2 * rate); at += step)
    {
        var peak = 0f;
        for (var i = at; i < Math.Min(at + step, clip.Length); i++) peak = MathF.Max(peak, MathF.Abs(clip[i]));
        var db = peak > 0 ? 20 * Math.Log10(peak) : -99;
        marks.Append(db < -48 ? '.' : (char)('0' + Math.Clamp((int)((db + 48) / 6), 0, 9)));
    }
    return marks.ToString();
}

// A long recording in strips of 10 s, one under the other, full scale at each strip's edges, a tick every second,
// and a red line where the limiter's ceiling is.
static void DrawRecording(float[] samples, int sampleRate, string path)
{
    const int width = 1200, strip = 80;
    var perStrip = 10 * sampleRate;
    var strips = Math.Max(1, (samples.Length + perStrip - 1) / perStrip);
    var image = Raylib.GenImageColor(width, strip * strips, new Color(250, 248, 240, 255));
    var perPixel = perStrip / (float)width;
    var half = strip / 2 - 2;
    var ceiling = (int)(Scrapline.Engine.Audio.AudioMixer.Ceiling * half);
    for (var s = 0; s < strips; s++)
    {
        var top = s * strip;
        var middle = top + strip / 2;
        Raylib.ImageDrawRectangle(ref image, 0, top, width, 1, new Color(200, 200, 200, 255));
        Raylib.ImageDrawRectangle(ref image, 0, middle - ceiling, width, 1, new Color(230, 120, 120, 255));
        Raylib.ImageDrawRectangle(ref image, 0, middle + ceiling, width, 1, new Color(230, 120, 120, 255));
        for (var t = 0; t < 10; t++) Raylib.ImageDrawRectangle(ref image, t * width / 10, top + strip - 8, 1, 8, new Color(150, 150, 150, 255));
        for (var x = 0; x < width; x++)
        {
            var from = s * perStrip + (int)(x * perPixel);
            var to = Math.Min(samples.Length, s * perStrip + (int)((x + 1) * perPixel));
            if (from >= samples.Length) break;
            float low = 0, high = 0;
            for (var i = from; i < to; i++)
            {
                low = MathF.Min(low, samples[i]);
                high = MathF.Max(high, samples[i]);
            }
            var y0 = middle - (int)(high * half);
            var y1 = middle - (int)(low * half);
            Raylib.ImageDrawRectangle(ref image, x, y0, 1, Math.Max(1, y1 - y0), new Color(40, 90, 170, 255));
        }
    }
    if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"could not write {path}");
    Raylib.UnloadImage(image);
}

// One strip per sound, in the table's order: its waveform (the level scale is the same for all, full scale at the
// strip's edges) and a tick every 0.1 s. (No names: drawing text needs raylib's font, which needs a window.)
static void DrawSheet(float[][] clips, string path)
{
    const int width = 1200, strip = 60, label = 20;
    var height = strip * clips.Length;
    var image = Raylib.GenImageColor(width, height, new Color(250, 248, 240, 255));
    var longest = Math.Min(clips.Max(c => c.Length), 2 * rate);
    var perPixel = longest / (float)(width - label);
    for (var s = 0; s < clips.Length; s++)
    {
        var clip = clips[s];
        var top = s * strip;
        var middle = top + strip / 2;
        Raylib.ImageDrawRectangle(ref image, 0, top, width, 1, new Color(200, 200, 200, 255));
        for (var t = 0; t < longest; t += rate / 10) Raylib.ImageDrawRectangle(ref image, label + (int)(t / perPixel), top + strip - 6, 1, 6, new Color(170, 170, 170, 255));
        for (var x = 0; x < width - label; x++)
        {
            var from = (int)(x * perPixel);
            if (from >= clip.Length) break;
            float low = 0, high = 0;
            for (var i = from; i < Math.Min(clip.Length, (int)((x + 1) * perPixel)); i++)
            {
                low = MathF.Min(low, clip[i]);
                high = MathF.Max(high, clip[i]);
            }
            var y0 = middle - (int)(high * (strip / 2 - 2));
            var y1 = middle - (int)(low * (strip / 2 - 2));
            Raylib.ImageDrawRectangle(ref image, label + x, y0, 1, Math.Max(1, y1 - y0), new Color(40, 90, 170, 255));
        }
    }
    if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"could not write {path}");
    Raylib.UnloadImage(image);
}
