/*
 * Times an in-memory FLAC decode. For each Level, Setup synthesises a WAV through Track, has the
 * external flac process compress it in a temporary folder, and keeps only the encoded bytes in a
 * field. Decode then reads that field, so neither the disk nor the encoder is inside the
 * measurement.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Audio;

namespace Quelvar.Benchmarks;

/// <summary>
/// Decoding 30 s of stereo 16-bit 44.1 kHz FLAC, made in setup by the flac tool from a chord over
/// noise at the encoder's default level and at its strongest.
/// </summary>
[MemoryDiagnoser]
public class FlacBenchmarks
{
    private const int Rate = 44100;
    private const int Seconds = 30;

    private readonly FlacDecoder decoder = new();
    private byte[] flac = [];

    [Params(5, 8)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var folder = Directory.CreateTempSubdirectory("flac-bench");
        try
        {
            var wav = Path.Combine(folder.FullName, "track.wav");
            var output = Path.Combine(folder.FullName, "track.flac");
            File.WriteAllBytes(wav, Track());
            var start = new ProcessStartInfo("flac") { RedirectStandardError = true };
            foreach (var argument in new[] { "-s", "-f", $"-{Level}", "-o", output, wav }) start.ArgumentList.Add(argument);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("The flac tool could not be started.");
            // Drained before the wait: a child that fills the redirected pipe would block on
            // writing and never exit.
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"flac failed: {errors}");
            flac = File.ReadAllBytes(output);
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            // Process.Start throws Win32Exception when the executable cannot be found, so that
            // case becomes an installation hint.
            throw new InvalidOperationException("These benchmarks need the flac tool (apt-get install flac).", exception);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returning the frame count keeps the decode's result in use, so the call cannot be optimised
    /// away.
    /// </summary>
    [Benchmark]
    public int Decode() => decoder.Decode("track.flac", flac).FrameCount;

    /// <summary>A WAV of a slowly moving chord with a different noise in each channel.</summary>
    private static byte[] Track()
    {
        const int frames = Rate * Seconds;
        // A 44-byte header, then 4 bytes a frame (two 16-bit channels): 1,323,000 frames give
        // 5,292,044 bytes.
        var bytes = new byte[44 + frames * 4];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte chunk header.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * 4);
        // The fixed seed gives both levels the same samples to encode.
        var random = new Random(5);
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / Rate;
            var chord = 0.25 * Math.Sin(2 * Math.PI * (110 + 5 * Math.Sin(t)) * t) + 0.15 * Math.Sin(2 * Math.PI * 440 * t) + 0.08 * Math.Sin(2 * Math.PI * 3520 * t);
            // The sines sum to at most 0.48 and the noise adds 0.01, so the peak is near 16,056
            // and the cast to short cannot overflow.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 4)..], (short)(32767 * (chord + 0.02 * (random.NextDouble() - 0.5))));
            BinaryPrimitives.WriteInt16LittleEndian(span[(46 + i * 4)..], (short)(32767 * (0.8 * chord + 0.03 * (random.NextDouble() - 0.5))));
        }

        return bytes;
    }
}
