using System.Diagnostics;

namespace Fawnstep.Tests;

/// <summary>
/// Records a private sound server's sink monitor (32-bit float stereo) while it runs, stamping
/// every chunk read with the monotonic clock, so a recorded frame can be put on the same time
/// line as the game's audio trace.
/// </summary>
internal sealed class SinkRecording : IDisposable
{
    private readonly Process recorder;
    private readonly Thread reader;
    private readonly List<float> samples = new();
    private readonly List<(long Nanoseconds, long Frames)> stamps = new();
    private readonly object gate = new();

    public SinkRecording(PrivateSoundServer server)
    {
        var start = new ProcessStartInfo("/usr/bin/parec")
        {
            ArgumentList =
            {
                "-d", PrivateSoundServer.SinkName + ".monitor", "--raw", "--format=float32le",
                $"--rate={PrivateSoundServer.Rate}", "--channels=2", "--latency-msec=5",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        server.Apply(start);
        recorder = Process.Start(start)!;
        recorder.ErrorDataReceived += (_, _) => { };
        recorder.BeginErrorReadLine();
        reader = new Thread(Read) { IsBackground = true, Name = "sink recorder" };
        reader.Start();
    }

    public int Rate => PrivateSoundServer.Rate;

    /// <summary>Frames recorded so far.</summary>
    public long Frames
    {
        get
        {
            lock (gate) return samples.Count / 2;
        }
    }

    /// <summary>The left and right sample of frame <paramref name="frame"/>.</summary>
    public (float Left, float Right) this[long frame]
    {
        get
        {
            lock (gate) return (samples[(int)(2 * frame)], samples[(int)(2 * frame + 1)]);
        }
    }

    /// <summary>The recorded frame heard at monotonic time <paramref name="nanoseconds"/>.</summary>
    public long FrameAt(long nanoseconds) => Math.Clamp((long)Math.Round((nanoseconds - Origin()) / 1e9 * Rate), 0, Frames);

    /// <summary>Monotonic time of frame <paramref name="frame"/>.</summary>
    public long TimeOf(long frame) => Origin() + (long)(frame * 1e9 / Rate);

    /// <summary>
    /// The time of frame 0. The null sink plays on the system clock, so frame n is heard at this
    /// plus n / rate; a chunk reaches the reader late by a varying delay, so the earliest the
    /// stamps allow is the least delayed.
    /// </summary>
    private long Origin()
    {
        lock (gate)
        {
            var origin = long.MaxValue;
            foreach (var (stamp, frames) in stamps) origin = Math.Min(origin, stamp - (long)(frames * 1e9 / Rate));
            return origin;
        }
    }

    public void Dispose()
    {
        if (!recorder.HasExited) recorder.Kill();
        recorder.WaitForExit(5000);
        reader.Join(5000);
        recorder.Dispose();
    }

    private void Read()
    {
        var stream = recorder.StandardOutput.BaseStream;
        var buffer = new byte[1 << 16];
        var pending = 0;
        while (true)
        {
            int count;
            try
            {
                count = stream.Read(buffer, pending, buffer.Length - pending);
            }
            catch (IOException)
            {
                return;
            }

            if (count <= 0) return;
            var now = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
            var available = pending + count;
            var whole = available / 8 * 8;
            lock (gate)
            {
                for (var i = 0; i < whole; i += 4) samples.Add(BitConverter.ToSingle(buffer, i));
                stamps.Add((now, samples.Count / 2));
            }

            pending = available - whole;
            Array.Copy(buffer, whole, buffer, 0, pending);
        }
    }
}
