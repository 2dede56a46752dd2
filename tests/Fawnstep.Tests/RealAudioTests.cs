/*
 * Runs the game as a child process and compares two records that share one nanosecond time line:
 * the audio trace the game writes and the frames SinkRecording takes from the sound server. Rig
 * supplies the display, server and work folder, and the recorder starts before the game so that
 * the first music is caught. WaitFor polls the growing trace to time the key press, the kill and
 * the end of a run. Afterwards the tests read the trace once more, and the Check methods cut it
 * into segments and look up the matching frames with FrameAt.
 */
using System.Diagnostics;
using System.Globalization;
using Quelvar.Testing;
using Xunit.Abstractions;

namespace Fawnstep.Tests;

/// <summary>
/// The real program in its demo mode, heard through a private sound server whose null sink is
/// recorded: the device really opens, the menu and the level are heard, the music heard starts
/// when the game's clock says it does, a pause is digitally silent, the music has no holes, and
/// killing the sound server mid-level is survived: one warning, the clock goes on, a normal exit.
/// </summary>
public class RealAudioTests
{
    /// <summary>
    /// Nanoseconds in a second: trace times and Now() are in nanoseconds, while positions and the
    /// limits below are in seconds.
    /// </summary>
    private const double Second = 1e9;
    private const double ClockTolerance = 0.060;
    /// <summary>
    /// At 48000 frames a second this allows 480 silent frames in a row.
    /// </summary>
    private const double LongestHole = 0.010;
    // After a start, a stop or a pause, the sound server's buffer still drains for up to this long.
    private const double Settle = 0.2;

    private readonly ITestOutputHelper output;

    public RealAudioTests(ITestOutputHelper output) => this.output = output;

    [SkippableFact]
    public void TheDemoIsHeardInStepWithItsClockSilentWhilePausedAndSurvivesLosingTheSoundServer()
    {
        using var rig = Rig.Start("fawnstep-audio-");
        var (display, sound, work) = (rig.Display, rig.Sound, rig.Work);
        using var recording = new SinkRecording(sound);
        var tracePath = Path.Combine(work, "trace.txt");
        Directory.CreateDirectory(Path.Combine(work, "music"));
        using var program = StartDemo(work, tracePath, display, sound);
        // Both pipes are drained while the program runs; a full pipe would block it. The results
        // are read only after it has exited.
        var errors = program.StandardError.ReadToEndAsync();
        var log = program.StandardOutput.ReadToEndAsync();

        // Three seconds into the level the back key pauses it; the demo resumes a second later.
        var inLevel = WaitForLevel(tracePath, program, 3.0);
        Key(display.Name, program.Id, "Escape");
        var paused = WaitFor(tracePath, program, rows => rows.Any(r => r.Name == "level" && r.T > inLevel.T && !r.Playing));
        var resumed = WaitFor(tracePath, program, rows => rows.Any(r => r.Name == "level" && r.T > paused && r.Playing && r.Heard));
        // These three seconds after the resume give the clock check its second level start and the
        // hole check more music before the kill.
        WaitFor(tracePath, program, rows => rows.Any(r => r.Name == "level" && r.T > resumed + 3 * Second && r.Playing));
        // Taken before the kill, so that the loss noted in the trace cannot come out earlier than
        // this time.
        var killedAt = Now();
        sound.Kill();

        // The program ends itself through --quit-after 60, so this limit is reached only if it
        // hangs.
        Assert.True(program.WaitForExit(120_000), "the program did not exit after the sound server was killed");
        Assert.True(program.ExitCode == 0, $"the program failed: {errors.Result}");
        // The samples are held in memory, so the recording can still be judged though its server
        // is gone.
        var trace = Trace.Read(tracePath);
        var text = log.Result + errors.Result;
        output.WriteLine($"trace: {trace.Header}; recorded {recording.Frames / (double)recording.Rate:0.0} s");
        foreach (var change in trace.Changes()) output.WriteLine($"  {(change.T - trace.Rows[0].T) / Second:0.000} s {change.Name} playing {change.Playing} heard {change.Heard} at {change.Position:0.000} s");

        Assert.Contains("device open", trace.Header);
        CheckHeard(trace, recording, killedAt);
        // The pause is looked up again in the trace because the time from WaitFor is when the poll
        // noticed it, which is later than the row's own time.
        var pauseRow = trace.Rows.First(r => r.Name == "level" && r.T > inLevel.T && !r.Playing);
        var resumeRow = trace.Rows.First(r => r.Name == "level" && r.T > pauseRow.T && r.Playing);
        CheckPauseIsSilent(recording, pauseRow.T, resumeRow.T);
        CheckNoHoles(trace, recording, killedAt);
        CheckClockMatchesOnsets(trace, recording, killedAt);
        CheckLossSurvived(trace, text, killedAt);
    }

    [SkippableFact]
    public void WithTheSoundOffNothingIsHeardWhileTheLevelPlaysOn()
    {
        using var rig = Rig.Start("fawnstep-audio-off-");
        var (display, sound, work) = (rig.Display, rig.Sound, rig.Work);
        Directory.CreateDirectory(Path.Combine(work, "music"));
        Directory.CreateDirectory(Path.Combine(work, "data"));
        // The settings have to be on disk before StartDemo, which passes this data folder to the
        // program.
        File.WriteAllBytes(Path.Combine(work, "data", "settings.data"), new Quelvar.Platform.Nrbf.NrbfObjectSerializer<Assets.Scripts.Models.GameSettings>()
            .Serialize(new Assets.Scripts.Models.GameSettings { Language = Assets.Common.Scripts.Constants.SystemLanguage.English, IsSoundEnabled = false }));
        using var recording = new SinkRecording(sound);
        var tracePath = Path.Combine(work, "trace.txt");
        using var program = StartDemo(work, tracePath, display, sound);
        var errors = program.StandardError.ReadToEndAsync();
        _ = program.StandardOutput.ReadToEndAsync();

        // The level runs on, muted, for four seconds of its clock.
        WaitFor(tracePath, program, rows => rows.Any(r => r.Name == "level" && r.Playing && r.Position > 4.0));
        // Noted before the program is killed, so the frames judged all belong to its run.
        var until = Now();
        program.Kill(entireProcessTree: true);
        program.WaitForExit(10_000);

        var trace = Trace.Read(tracePath);
        // With the device shown to be open, the silence below cannot be put down to a device that
        // failed to open.
        Assert.Contains("device open", trace.Header);
        Assert.DoesNotContain(trace.Rows, r => r.Name == "level" && r.Playing && r.Heard);
        var to = recording.FrameAt(until);
        // Keeps an empty or very short recording from passing as silence: at 48000 frames a
        // second, more than 192000 are needed.
        Assert.True(to > recording.Rate * 4, "too little was recorded");
        var loud = 0;
        for (var f = 0L; f < to; f++)
        {
            var (l, r) = recording[f];
            // The comparison is exact: muted music has to be digital zero, not merely quiet.
            if (l != 0f || r != 0f) loud++;
        }

        output.WriteLine($"sound off: {to / (double)recording.Rate:0.0} s recorded, {loud} frames not silent; {errors.Result.Length} bytes of errors");
        Assert.Equal(0, loud);
    }

    /// <summary>What each run needs, given back in turn on dispose: a display, a private sound server and a work folder; the test is skipped when one cannot be had.</summary>
    private sealed class Rig : IDisposable
    {
        private Rig(VirtualDisplay display, PrivateSoundServer sound, string work) => (Display, Sound, Work) = (display, sound, work);

        public VirtualDisplay Display { get; }

        public PrivateSoundServer Sound { get; }

        public string Work { get; }

        /// <summary>
        /// Takes the requirements one at a time; Skip.If throws, which ends the test as skipped
        /// before the next one is acquired.
        /// </summary>
        public static Rig Start(string prefix)
        {
            Skip.If(!XDoTool.IsInstalled, "xdotool is not installed.");
            var display = VirtualDisplay.Acquire(out var noDisplay);
            Skip.If(display is null, noDisplay);
            var sound = PrivateSoundServer.Start(out var noSound);
            // The skip on the next line would leave no Rig to dispose the display, so it is given
            // back here first.
            if (sound is null) display.Dispose();
            Skip.If(sound is null, noSound);
            return new Rig(display, sound, Directory.CreateTempSubdirectory(prefix).FullName);
        }

        public void Dispose()
        {
            // The tests declare the rig as their first using, so this runs after the recorder and
            // the program handle have been disposed.
            Directory.Delete(Work, recursive: true);
            Sound.Dispose();
            Display.Dispose();
        }
    }

    /// <summary>
    /// Takes the first stretch of each music that ended before the kill and got past one second,
    /// then measures its loudness from 0.2 s after the clock first moved.
    /// </summary>
    private static void CheckHeard(Trace trace, SinkRecording recording, long before)
    {
        foreach (var name in new[] { "menu", "level" })
        {
            var segment = trace.Segments(name).FirstOrDefault(s => s.End < before && s.Rows.Any(r => r.Position > 1.0));
            Assert.True(segment is not null, $"the {name} music never played for a second");
            var from = recording.FrameAt(segment.Rows.First(r => r.Position > 0).T + (long)(Settle * Second));
            var to = recording.FrameAt(segment.End);
            // Samples have a full scale of 1.0, so the threshold is about -60 dB: far below normal
            // music, yet above silence.
            Assert.True(Rms(recording, from, to) > 1e-3, $"the {name} music was not heard");
        }
    }

    /// <summary>From a pause (once the sound server's buffer has drained) to the resume, not a sample sounds.</summary>
    private void CheckPauseIsSilent(SinkRecording recording, long paused, long resumed)
    {
        var from = recording.FrameAt(paused + (long)(Settle * Second));
        var to = recording.FrameAt(resumed);
        // Half a second is 24000 frames, counted after the settling time; a shorter range would
        // prove little.
        Assert.True(to - from > recording.Rate / 2, "the pause was too short to judge");
        var loud = 0;
        for (var f = from; f < to; f++)
        {
            var (l, r) = recording[f];
            if (l != 0f || r != 0f) loud++;
        }

        output.WriteLine($"pause: {(to - from) / (double)recording.Rate:0.00} s, {loud} frames not silent");
        Assert.Equal(0, loud);
    }

    /// <summary>
    /// Walks the frames of each menu and level stretch, cut off at the kill, and counts silent
    /// frames in a row. One sounding frame resets the count, so quiet passages pass as long as they
    /// are not exactly zero for over 10 ms.
    /// </summary>
    private void CheckNoHoles(Trace trace, SinkRecording recording, long before)
    {
        var judged = 0.0;
        foreach (var segment in trace.Segments("menu").Concat(trace.Segments("level")))
        {
            var sounding = segment.Rows.FirstOrDefault(r => r.Position > 0);
            // A stretch whose clock never left zero, or that began to sound after the kill, has
            // nothing to judge.
            if (sounding is null || sounding.T >= before) continue;
            var from = recording.FrameAt(sounding.T + (long)(Settle * Second));
            var to = recording.FrameAt(Math.Min(segment.End, before));
            var run = 0;
            for (var f = from; f < to; f++)
            {
                var (l, r) = recording[f];
                run = l == 0f && r == 0f ? run + 1 : 0;
                Assert.True(run <= LongestHole * recording.Rate, $"{run / (double)recording.Rate * 1000:0} ms of silence at {f / (double)recording.Rate:0.000} s while the {segment.Name} music played");
            }

            judged += (to - from) / (double)recording.Rate;
        }

        output.WriteLine($"holes: {judged:0.0} s of music judged");
        Assert.True(judged > 5, "too little music to judge");
    }

    /// <summary>
    /// Finds the first sounding frame of each level stretch and compares its time with the moment
    /// the game's clock implies. A resume counts as a start too.
    /// </summary>
    private void CheckClockMatchesOnsets(Trace trace, SinkRecording recording, long before)
    {
        var judged = 0;
        foreach (var segment in trace.Segments("level"))
        {
            if (segment.Start >= before) continue;
            // The clock's own zero: when it would have read 0 s, from its readings in the first seconds.
            var readings = segment.Rows.Where(r => r.Position > 0.05 && r.T < segment.Start + 3 * Second).Select(r => r.T / Second - r.Position).Order().ToList();
            if (readings.Count < 10) continue;
            // The median, so a few late or uneven readings do not shift the result. A reading of
            // 0.5 s taken at 12.5 s puts the zero at 12.0 s.
            var zero = readings[readings.Count / 2];
            // A resumed stretch starts in mid-track: with the zero at 17.0 s and a first position
            // of 3.1 s, sound is due at 20.1 s.
            var expected = zero + segment.Rows[0].Position;

            // Silence reigns just before a level start or a resume; the first sound after it is the music's first.
            var frame = recording.FrameAt(segment.Start - (long)(0.05 * Second));
            // Bounds the search to two seconds after the start; FrameAt also clamps to what was
            // recorded, so the loop stays within the samples.
            var end = recording.FrameAt(segment.Start + 2 * (long)Second);
            while (frame < end && recording[frame] == (0f, 0f)) frame++;
            Assert.True(frame < end, "no music after a level start");
            var heard = recording.TimeOf(frame) / Second;
            output.WriteLine($"level start: heard {(heard - expected) * 1000:+0;-0} ms from the clock");
            Assert.InRange(heard - expected, -ClockTolerance, ClockTolerance);
            judged++;
        }

        // The first start and the resume after the pause supply the two.
        Assert.True(judged >= 2, "fewer than two level starts to judge");
    }

    private static void CheckLossSurvived(Trace trace, string log, long killedAt)
    {
        var lost = trace.Lost ?? throw new Xunit.Sdk.XunitException("the loss of the sound server was never noticed");
        // The loss has to be noticed within one second of the kill.
        Assert.InRange((lost - killedAt) / Second, 0, 1.0);
        // Exactly one such line may appear; a warning repeated on every frame would fail here.
        Assert.Single(log.Split('\n'), line => line.Contains("The sound device stopped playing"));

        // The level clock goes on: while it plays on, it moves with the wall clock.
        var level = trace.Segments("level").Select(s => s.Rows.Where(r => r.T > lost).ToList()).FirstOrDefault(rows => rows.Count > 0) ?? [];
        // These rows come from Segments, so after the loss the trace must still report the level
        // as both playing and heard.
        Assert.True(level.Count > 10, "the level did not go on after the loss");
        var (first, last) = (level[0], level[^1]);
        var wall = (last.T - first.T) / Second;
        Assert.True(wall > 2, "the program ended too soon after the loss");
        // Over 10 s of wall time the position must advance by 9.7 to 10.3 s, so a clock that
        // stopped or raced fails.
        Assert.InRange(last.Position - first.Position, wall - 0.3, wall + 0.3);
    }

    private static double Rms(SinkRecording recording, long from, long to)
    {
        var sum = 0.0;
        for (var f = from; f < to; f++)
        {
            var (l, r) = recording[f];
            sum += l * l + r * r;
        }

        // Two samples per frame are averaged. For an empty range the divisor becomes 1 and the
        // result 0, not NaN, so the caller's threshold fails it plainly.
        return Math.Sqrt(sum / Math.Max(1, 2 * (to - from)));
    }

    /// <summary>The real program in demo mode on <paramref name="display"/> and <paramref name="sound"/>, its data and music in <paramref name="work"/>, tracing its music clocks to <paramref name="tracePath"/>.</summary>
    private static Process StartDemo(string work, string tracePath, VirtualDisplay display, PrivateSoundServer sound)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Fawnstep.dll"), "--demo", "--quit-after", "60", "--window", "540x960",
                "--data", Path.Combine(work, "data"), "--music", Path.Combine(work, "music"), "--audio-trace", tracePath,
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["DISPLAY"] = display.Name;
        // Sets the private home and runtime folders as well as the server address, so the program
        // cannot reach the user's own sound server.
        sound.Apply(start);
        return Process.Start(start)!;
    }

    private static Trace.Row WaitForLevel(string path, Process program, double seconds)
    {
        // Filled in by the condition itself: WaitFor returns only once a row was found and throws
        // otherwise, so the result is not null.
        Trace.Row? found = null;
        WaitFor(path, program, rows => (found = rows.LastOrDefault(r => r.Name == "level" && r.Playing && r.Heard && r.Position > seconds)) is not null);
        return found!;
    }

    /// <summary>
    /// Rereads the whole trace about every 50 ms until the condition holds, and returns the time at
    /// which that was seen. It fails at once if the program exits, and gives up after 60 seconds.
    /// </summary>
    private static long WaitFor(string path, Process program, Func<IReadOnlyList<Trace.Row>, bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(program.HasExited, "the program ended early");
            if (File.Exists(path) && condition(Trace.Read(path).Rows)) return Now();
            Thread.Sleep(50);
        }

        throw new TimeoutException("the game never reached the awaited state");
    }

    private static void Key(string display, int pid, string key)
    {
        // With --sync the search waits until the process has a window; the last id listed is used,
        // and it gets the focus before the key is sent.
        var window = XDoTool.RunOn(display, "search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        XDoTool.RunOn(display, "windowfocus", "--sync", window);
        XDoTool.RunOn(display, "key", "--window", window, key);
    }

    /// <summary>
    /// The same clock and conversion as SinkRecording's stamps, so the results can be passed to
    /// FrameAt.
    /// </summary>
    private static long Now() => (long)(Stopwatch.GetTimestamp() * (Second / Stopwatch.Frequency));

    /// <summary>The program's audio trace: per frame and music player, whether it plays and is heard, and its clock.</summary>
    private sealed class Trace
    {
        public string Header { get; private init; } = string.Empty;

        public List<Row> Rows { get; } = new();

        public long? Lost { get; private set; }

        public static Trace Read(string path)
        {
            // Sharing for writing is needed because the program still has the trace open while
            // WaitFor reads it.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            var lines = reader.ReadToEnd().Split('\n');
            var trace = new Trace { Header = lines[0] };
            foreach (var line in lines.Skip(1))
            {
                var parts = line.Split(' ');
                // A two-field line, a time and "lost", marks the loss of the device; Lost stays
                // null if there is none.
                if (parts.Length == 2 && parts[1] == "lost") trace.Lost = long.Parse(parts[0], CultureInfo.InvariantCulture);
                // Skips lines without exactly five fields, such as the empty text after the last
                // line break or a line only partly written.
                if (parts.Length != 5) continue;
                trace.Rows.Add(new Row(long.Parse(parts[0], CultureInfo.InvariantCulture), parts[1], parts[2] == "1", parts[3] == "1", double.Parse(parts[4], CultureInfo.InvariantCulture)));
            }

            return trace;
        }

        /// <summary>The rows where a player's playing or heard state changed.</summary>
        public IEnumerable<Row> Changes() =>
            Rows.Where((row, i) => Rows.Take(i).LastOrDefault(r => r.Name == row.Name) is not { } before || (before.Playing, before.Heard) != (row.Playing, row.Heard));

        /// <summary>Stretches in which the player played and was heard, without a break.</summary>
        public IEnumerable<Segment> Segments(string name)
        {
            // The open stretch, or null between stretches. Rows that sound, sound, pause, sound
            // give two segments, of two rows and one.
            List<Row>? current = null;
            foreach (var row in Rows.Where(r => r.Name == name))
            {
                if (row.Playing && row.Heard)
                {
                    (current ??= new List<Row>()).Add(row);
                    continue;
                }

                if (current is not null) yield return new Segment(name, current);
                current = null;
            }

            // The trace may end while the music still plays, so the last stretch is closed here.
            if (current is not null) yield return new Segment(name, current);
        }

        /// <summary>
        /// T is in nanoseconds on the monotonic clock, Position in seconds of the music's own
        /// clock.
        /// </summary>
        public sealed record Row(long T, string Name, bool Playing, bool Heard, double Position);

        /// <summary>
        /// Rows holds at least one row, since Segments opens a list only to add to it; Start and
        /// End rely on that.
        /// </summary>
        public sealed record Segment(string Name, List<Row> Rows)
        {
            public long Start => Rows[0].T;

            /// <summary>
            /// The last row that still sounded, not the first silent one, so a range ending here
            /// stays inside the music.
            /// </summary>
            public long End => Rows[^1].T;
        }
    }
}
