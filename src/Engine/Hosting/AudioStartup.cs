using System.Diagnostics;
using System.Globalization;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Brings a world's sound up without holding up a frame: on a thread of its own it opens the device, renders the
/// world's sounds and starts the mix, then hands the mixer to the world on the main thread. With no device there is
/// one warning line and the game plays on silent. Disposing it waits for that thread and closes the device, with
/// one line about the mix (its peak, and how often the limiter stepped in).
/// </summary>
internal sealed class AudioStartup : IDisposable
{
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    private readonly World _world;
    private readonly AudioDeviceOpener _open;
    private readonly ManualResetEventSlim _done = new();
    private IAudioDevice? _device;
    private AudioMixer? _mixer;
    private readonly float _longestFrameBefore;

    /// <param name="longestFrameBefore">
    /// The longest frame of the stretch before the start, in seconds, for the log line: what the frames cost anyway,
    /// beside what they cost while the sound starts.
    /// </param>
    public AudioStartup(World world, AudioDeviceOpener open, float longestFrameBefore = 0f)
    {
        _longestFrameBefore = longestFrameBefore;
        _world = world;
        _open = open;
        world.Audio.Seal();
        var thread = new Thread(Run) { IsBackground = true, Name = "Sound start-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Whether the world has its mixer (the main thread's view).</summary>
    public bool IsAttached { get; private set; }

    /// <summary>The longest frame, in seconds, while the sound was starting (the host keeps it up to date).</summary>
    public float LongestFrameMeanwhile { get; set; }

    public void Dispose()
    {
        if (!_done.Wait(CloseWait)) Log.Warning("The sound device was still opening when the game closed; it is left to the system.");
        var mixer = _mixer;
        if (mixer != null)
        {
            var seconds = mixer.RenderedSamples / (double)mixer.SampleRate;
            var limited = mixer.RenderedSamples > 0 ? 100.0 * mixer.LimitedSamples / mixer.RenderedSamples : 0;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Sound: {seconds:0.0} s mixed, peak {Decibels(mixer.PeakLevel)}, the limiter turned {limited:0.00} % of the samples down"));
        }
        if (RaylibAudioDevice.CallbackFailure is { } failure) Log.Error($"The sound stopped: {failure}");
        _device?.Dispose();
        _device = null;
        _done.Dispose();
    }

    private void Run()
    {
        try
        {
            var clock = Stopwatch.StartNew();
            var device = _open(out var failure);
            if (device == null)
            {
                Post(() => Log.Warning($"No sound device ({failure}): the game plays on without sound."));
                return;
            }
            var opened = clock.Elapsed.TotalMilliseconds;
            try
            {
                var mixer = new AudioMixer(_world.Audio.Render(device.SampleRate), device.SampleRate);
                var made = clock.Elapsed.TotalMilliseconds - opened;
                device.Start(mixer);
                _device = device;
                _mixer = mixer;
                Post(() =>
                {
                    _world.Audio.Attach(mixer);
                    IsAttached = true;
                    Log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"Sound on {device.Name}: opened in {opened:0} ms, {_world.Audio.Sounds.Count} sounds made in {made:0} ms, longest frame meanwhile {LongestFrameMeanwhile * 1000:0} ms ({_longestFrameBefore * 1000:0} ms in the half second before)"));
                });
            }
            catch
            {
                device.Dispose();
                throw;
            }
        }
        catch (Exception e)
        {
            Post(() => Log.Warning($"The sound could not be started ({e.Message}): the game plays on without sound."));
        }
        finally
        {
            _done.Set();
        }
    }

    private void Post(Action action) => _world.MainThread.Post(static state => ((Action)state!)(), action);

    private static string Decibels(float level) =>
        level <= 0f ? "silence" : string.Create(CultureInfo.InvariantCulture, $"{20 * Math.Log10(level):0.0} dBFS");
}
