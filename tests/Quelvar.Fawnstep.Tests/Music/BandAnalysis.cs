using System.Numerics;
using Quelvar.Platform.Audio;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>
/// The ring's view of a track: a 512-bin Blackman-windowed magnitude spectrum of the left channel at
/// the play position, cut into eight weighted bands with peak hold, each normalised by its running
/// maximum, summed into one buffered loudness value per tick. It proves the music moves the ring;
/// the game's own band system is built elsewhere.
/// </summary>
internal sealed class BandAnalysis
{
    public const int Bins = 512;
    private const int Window = Bins * 2;
    private static readonly double[] blackman = Enumerable.Range(0, Window)
        .Select(n => 0.42 - 0.5 * Math.Cos(2 * Math.PI * n / (Window - 1)) + 0.08 * Math.Cos(4 * Math.PI * n / (Window - 1))).ToArray();
    private readonly Complex[] buffer = new Complex[Window];
    private readonly float[] spectrum = new float[Bins];
    private readonly float[] bandBuffer = new float[8];
    private readonly float[] bufferDecrease = new float[8];
    private readonly float[] freqBandHighest = new float[8];
    private float amplitudeHighest;

    public BandAnalysis(float audioProfile = 1) => Array.Fill(freqBandHighest, audioProfile);

    public float[] FreqBand { get; } = new float[8];

    public float[] AudioBand { get; } = new float[8];

    public float[] AudioBandBuffer { get; } = new float[8];

    public float AmplitudeBuffer { get; private set; }

    /// <summary>One analysis tick of the clip playing at <paramref name="frame"/>.</summary>
    public void Tick(AudioClip clip, int frame)
    {
        Spectrum(clip, frame);
        MakeFrequencyBands(spectrum, spectrum);
        BandBufferStep();
        CreateAudioBands();
        GetAmplitude();
    }

    // Magnitudes of the 1024 samples up to the play position, scaled so a full-scale sine on a bin reads about 1 × the window's gain.
    private void Spectrum(AudioClip clip, int frame)
    {
        var samples = clip.Samples;
        var channels = clip.Channels;
        for (var i = 0; i < Window; i++)
        {
            var f = frame - Window + i;
            // Playing loops, so the window before the start reaches into the end.
            if (f < 0) f += clip.FrameCount;
            buffer[i] = new Complex(samples[f * channels] * blackman[i], 0);
        }
        Fft.Transform(buffer);
        for (var k = 0; k < Bins; k++) spectrum[k] = (float)(buffer[k].Magnitude * 2 / Window);
    }

    private void MakeFrequencyBands(float[] left, float[] right)
    {
        var k = 0;
        for (var b = 0; b < 8; b++)
        {
            var count = 1 << (b + 1);
            if (b == 7) count += 2;
            var sum = 0f;
            for (var j = 0; j < count; j++, k++) sum += left[k] + right[k] * (k + 1);
            FreqBand[b] = sum / k * 10;
        }
    }

    private void BandBufferStep()
    {
        for (var b = 0; b < 8; b++)
        {
            if (FreqBand[b] > bandBuffer[b])
            {
                bandBuffer[b] = FreqBand[b];
                bufferDecrease[b] = 0.005f;
            }
            if (FreqBand[b] < bandBuffer[b])
            {
                bandBuffer[b] -= bufferDecrease[b];
                bufferDecrease[b] *= 1.2f;
            }
        }
    }

    private void CreateAudioBands()
    {
        for (var b = 0; b < 8; b++)
        {
            if (FreqBand[b] > freqBandHighest[b]) freqBandHighest[b] = FreqBand[b];
            AudioBand[b] = FreqBand[b] / freqBandHighest[b];
            AudioBandBuffer[b] = bandBuffer[b] / freqBandHighest[b];
        }
    }

    private void GetAmplitude()
    {
        float sum = 0, sumBuffer = 0;
        for (var b = 0; b < 8; b++)
        {
            sum += AudioBand[b];
            sumBuffer += AudioBandBuffer[b];
        }
        if (sum > amplitudeHighest) amplitudeHighest = sum;
        AmplitudeBuffer = amplitudeHighest > 0 ? sumBuffer / amplitudeHighest : 0;
    }
}
