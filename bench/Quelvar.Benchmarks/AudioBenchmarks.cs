/*
 * Measures the cost of analysing a playing track, using a headless engine and a generated clip.
 * Setup starts two players on the same clip, one inside the band system and one bare source, and
 * the benchmarks then advance the engine or move the source before asking for a spectrum. Both
 * players run during FrameStep too, so subtracting it from FrameStepAndUpdateBands leaves the band
 * update.
 */
using Assets.Common.Scripts.Audio;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Quelvar.Benchmarks;

/// <summary>
/// The level track's analysis per frame. A frame step moves the play position, so every
/// <see cref="AudioBandSystem.UpdateBands"/> runs a fresh transform; <see cref="FrameStep"/> alone
/// is the part of that figure that is not audio.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly float[] spectrum = new float[512];
    private HeadlessDriver driver = null!;
    private AudioBandSystem bands = null!;
    private AudioSource source = null!;
    private float position;

    [GlobalSetup]
    public void Setup()
    {
        driver = new HeadlessDriver(1f / 60f);
        var clip = Track();
        bands = new AudioBandSystem();
        bands.Initialize(clip, 1f, new AudioMixerGroup("Muted") { Muted = true });
        bands.SetLoop(true);
        bands.SetMuted(true);
        bands.Play();
        source = new GameObject("analysed").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip, Loop = true });
        source.Play();
        // Goes through each measured path once, so that what a first call sets up is not counted
        // in the results.
        driver.Step();
        bands.UpdateBands();
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
    }

    [Benchmark]
    public void FrameStep() => driver.Step();

    [Benchmark]
    public float FrameStepAndUpdateBands()
    {
        driver.Step();
        bands.UpdateBands();
        // Returned so that the work has a used result and cannot be optimised away.
        return bands.AmplitudeBuffer;
    }

    [Benchmark]
    public float GetSpectrumDataAtANewPosition()
    {
        // Each call moves on by 0.0137 s, about 604 samples at 44.1 kHz, and goes back to 0 after
        // passing 9 s, which stays inside the ten-second clip.
        position = position >= 9f ? 0f : position + 0.0137f;
        source.Time = position;
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        return spectrum[10];
    }

    /// <summary>Ten seconds of stereo 44.1 kHz: a chord over noise.</summary>
    private static AudioClip Track()
    {
        const int rate = 44100;
        // The fixed seed gives the same noise, and so the same input, in each run.
        var random = new Random(5);
        var samples = new float[rate * 10 * 2];
        for (var i = 0; i < samples.Length / 2; i++)
        {
            var t = (double)i / rate;
            var chord = 0.3 * Math.Sin(2 * Math.PI * 110 * t) + 0.2 * Math.Sin(2 * Math.PI * 440 * t) + 0.1 * Math.Sin(2 * Math.PI * 3520 * t);
            // Left and right samples alternate, giving 882000 floats in all. The chord peaks at
            // 0.6 at most and the noise adds up to 0.025, so samples stay within -1 to 1 without
            // clipping.
            samples[2 * i] = (float)(chord + 0.05 * (random.NextDouble() - 0.5));
            samples[2 * i + 1] = (float)(chord + 0.05 * (random.NextDouble() - 0.5));
        }

        return new AudioClip("bench", samples, 2, rate);
    }
}
