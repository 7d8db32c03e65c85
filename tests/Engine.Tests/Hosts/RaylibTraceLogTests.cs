/*
 * Sends lines through raylib's TraceLog and checks what reaches a memory stream and what would
 * have ended the process. The constructor installs the callback and points its static Output and
 * Stop at this instance, so each test starts with an empty stream and an empty list of stops.
 * Between BeginOpening and EndOpening a windowing error is held back: a set-up failure after it
 * takes it up as the reason for stopping, and otherwise EndOpening writes it as an ordinary line.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Scrapline.Engine.Hosting;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>
/// raylib's own log lines, sent through raylib's real logging into the game's callback: written as raylib writes them,
/// allocating nothing; and while the window opens, a failure of the windowing library is one error line naming the
/// display and the library's error, and the end of the process with the no-window exit code, instead of raylib going
/// on into its graphics set-up without a window.
/// </summary>
public sealed class RaylibTraceLogTests : ProcessStateTest
{
    private const string Refused = "GLFW: Error: 65550 Description: X11: Failed to open display :7";
    /// <summary>
    /// What the stop line makes of the error above: the description first, then the number, without
    /// raylib's prefix and labels.
    /// </summary>
    private const string RefusedReason = "X11: Failed to open display :7; GLFW error 65550";

    private readonly MemoryStream _output = new();
    /// <summary>
    /// Stop only records here, so the process lives on and the code after a fatal line still runs;
    /// a second stop for the same failure would show as a second entry.
    /// </summary>
    private readonly List<(string Line, int ExitCode)> _stops = new();

    public RaylibTraceLogTests()
    {
        RaylibTraceLog.Install();
        Assert.True(RaylibTraceLog.IsInstalled, "the C library's formatter was not found");
        // Sets the threshold the Info row relies on: that line is dropped and the expected output
        // is empty.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTraceLog.Output = _output;
        RaylibTraceLog.Stop = (line, code) => _stops.Add((line, code));
    }

    private string Written => Encoding.UTF8.GetString(_output.ToArray());

    public static TheoryData<TraceLogLevel, string, string> OrdinaryLines => new()
    {
        { TraceLogLevel.Warning, "SHADER: [ID 3] Failed to compile", "WARNING: SHADER: [ID 3] Failed to compile\n" },
        { TraceLogLevel.Error, "IMAGE: Failed to load", "ERROR: IMAGE: Failed to load\n" },
        // Outside the window's set-up a windowing failure is a line like any other.
        { TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW", "WARNING: GLFW: Failed to initialize GLFW\n" },
        { TraceLogLevel.Warning, Refused, $"WARNING: {Refused}\n" },
        // Below the level the host sets, raylib sends nothing.
        { TraceLogLevel.Info, "DISPLAY: Device initialized successfully", "" },
    };

    [Theory]
    [MemberData(nameof(OrdinaryLines))]
    public void A_line_outside_the_window_set_up_is_written_as_raylib_writes_it(TraceLogLevel level, string text, string expected)
    {
        Raylib.TraceLog(level, text);

        Assert.Equal(expected, Written);
        Assert.Empty(_stops);
    }

    [Fact]
    public void A_line_longer_than_the_buffer_is_cut_at_its_end()
    {
        // With the nine characters of "WARNING: " this is far over the limit. The cut must fall in
        // the text and still leave room for the newline, or the next line would run on from this
        // one.
        Raylib.TraceLog(TraceLogLevel.Warning, new string('x', 5000));

        var written = Written;
        Assert.StartsWith("WARNING: xxx", written);
        Assert.EndsWith("x\n", written);
        Assert.InRange(written.Length, 1000, 1100);
    }

    /// <summary>
    /// The level does not decide: four of these are mere warnings, and it is their text, during the
    /// opening, that makes them the end.
    /// </summary>
    public static TheoryData<TraceLogLevel, string> OpeningFailures => new()
    {
        { TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW" },
        { TraceLogLevel.Warning, "GLFW: Failed to initialize Window" },
        { TraceLogLevel.Warning, "GLFW: Failed to get primary monitor" },
        { TraceLogLevel.Warning, "GLFW: Failed to determine Monitor to center Window" },
        { TraceLogLevel.Fatal, "PLATFORM: Failed to initialize graphics device" },
    };

    [Theory]
    [MemberData(nameof(OpeningFailures))]
    public void A_windowing_failure_while_the_window_opens_ends_the_game_with_one_line_naming_the_display_and_the_error(TraceLogLevel level, string failure)
    {
        RaylibTraceLog.BeginOpening("Scrapline", ":7");
        // Comes first because the library reports its error before raylib reports the failed step;
        // this line alone must not stop anything.
        Raylib.TraceLog(TraceLogLevel.Warning, Refused);
        Raylib.TraceLog(level, failure);
        RaylibTraceLog.EndOpening();

        // Exactly one stop, for the Fatal row too, which could otherwise stop once as a failed
        // opening and again as a fatal line.
        var stop = Assert.Single(_stops);
        Assert.Equal($"The window could not be opened on display :7 ({RefusedReason}); Scrapline ends.", stop.Line);
        Assert.Equal(WindowHost.NoWindowExitCode, stop.ExitCode);
        // The held error went into that line, not to the output.
        Assert.Equal("", Written);
    }

    [Fact]
    public void A_failure_without_a_windowing_error_before_it_names_itself()
    {
        RaylibTraceLog.BeginOpening("Scrapline", ":7");
        // No error is held at this point, so the failure's own text fills the brackets.
        Raylib.TraceLog(TraceLogLevel.Warning, "GLFW: Failed to initialize Window");
        RaylibTraceLog.EndOpening();

        Assert.Equal(("The window could not be opened on display :7 (GLFW: Failed to initialize Window); Scrapline ends.", WindowHost.NoWindowExitCode),
            Assert.Single(_stops));
    }

    [Fact]
    public void A_windowing_error_the_set_up_gets_over_is_written_once_it_ends()
    {
        RaylibTraceLog.BeginOpening("Scrapline", ":7");
        Raylib.TraceLog(TraceLogLevel.Warning, Refused);
        // Nothing may be written yet, since a failure could still follow and use the held error.
        Assert.Equal("", Written);
        RaylibTraceLog.EndOpening();

        Assert.Equal($"WARNING: {Refused}\n", Written);
        Assert.Empty(_stops);
    }

    [Fact]
    public void A_fatal_line_after_the_set_up_is_written_and_ends_the_game_as_raylib_would()
    {
        Raylib.TraceLog(TraceLogLevel.Fatal, "RLGL: out of memory");

        Assert.Equal("FATAL: RLGL: out of memory\n", Written);
        // An ordinary fatal line ends with code 1 and is written as well, unlike a failed opening,
        // whose text goes only to Stop.
        Assert.Equal(1, Assert.Single(_stops).ExitCode);
    }

    [Fact]
    public unsafe void Lines_allocate_nothing()
    {
        // A memory stream would allocate as it grows and spoil the count.
        RaylibTraceLog.Output = Stream.Null;
        // Native UTF-8 copies made once, so the measured calls pass pointers and no string is
        // converted per line.
        var text = (sbyte*)Marshal.StringToCoTaskMemUTF8("AUDIO: Device stopped");
        var held = (sbyte*)Marshal.StringToCoTaskMemUTF8(Refused);
        try
        {
            // A first pass through both paths, the held line and the plain one, keeps one-time
            // costs such as compiling the methods out of the measurement.
            RaylibTraceLog.BeginOpening("Scrapline", ":7");
            Raylib.TraceLog(TraceLogLevel.Warning, held);
            RaylibTraceLog.EndOpening();
            Raylib.TraceLog(TraceLogLevel.Warning, text);

            var allocated = Allocations.Measure(() =>
            {
                // Many rounds, so that even an allocation made only now and then is likely to
                // show.
                for (var i = 0; i < 200; i++)
                {
                    Raylib.TraceLog(TraceLogLevel.Warning, text);
                    RaylibTraceLog.BeginOpening("Scrapline", ":7");
                    Raylib.TraceLog(TraceLogLevel.Warning, held);
                    RaylibTraceLog.EndOpening();
                }
            });

            Assert.Equal(0, allocated);
        }
        finally
        {
            // The garbage collector does not own this memory, so it is freed here even when the
            // assertion fails.
            Marshal.FreeCoTaskMem((nint)text);
            Marshal.FreeCoTaskMem((nint)held);
        }
    }
}
