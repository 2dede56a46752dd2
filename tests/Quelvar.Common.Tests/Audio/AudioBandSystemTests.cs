/*
 * Checks how AudioBandSystem turns spectrum bins into eight bands, scales them, holds falling
 * peaks and reports loudness and play position. The analysis tests skip playback: Feed writes one
 * bin into both sample arrays and calls AnalyseSpectrum, so the expected values are plain
 * arithmetic. The position and muting tests play clips instead, with the driver moving time on by
 * half a second a step. Band maxima, peaks and the loudest sum carry over from one Feed to the
 * next, so the order of the feeds decides the numbers.
 */
using Assets.Common.Scripts.Audio;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;

namespace Quelvar.Common.Tests.Audio;

public class AudioBandSystemTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    /// <summary>
    /// Initialisers run from top to bottom: the context exists before the driver, and the driver
    /// before the system, whose constructor adds a player object to the scene.
    /// </summary>
    private readonly HeadlessDriver driver = new(0.5f);
    private readonly AudioBandSystem bands = new();

    [Fact]
    public void TheConstructorMakesTheRealPlayerWithAQuietSource()
    {
        var player = Assert.Single(driver.Engine.Scene.RootObjects, o => o.Name == "RealPlayer");
        var source = Assert.IsType<AudioSource>(Assert.Single(player.Components));
        Assert.False(source.PlayOnAwake);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// With equal magnitudes in both channels the factor is (bin + 2) / (last bin of the band + 1)
    /// * 10: bin 5 closes band 1 and gives 7 / 6 * 10. The rows sit on band edges, so a shifted
    /// edge would move the value into a neighbouring band.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10f)]
    [InlineData(1, 0, 15f)]
    [InlineData(2, 1, 4f / 6f * 10f)]
    [InlineData(5, 1, 7f / 6f * 10f)]
    [InlineData(6, 2, 8f / 14f * 10f)]
    [InlineData(254, 7, 256f / 512f * 10f)]
    [InlineData(511, 7, 513f / 512f * 10f)]
    public void OneBinFillsOneBandWeightedByItsIndex(int bin, int band, float perMagnitude)
    {
        const float m = 0.03f;
        bands.Initialize(null, 1f, null);
        Feed(bin, m);

        for (var b = 0; b < 8; b++) Assert.Equal(b == band ? perMagnitude * m : 0f, bands.FreqBand[b], 1e-6f);
    }

    [Fact]
    public void ANewMaximumReadsOneAndLowerValuesReadAgainstIt()
    {
        // The 1f is where the band maxima start, so 0.02 makes a band of 0.2 that reads 0.2 / 1.
        // The 0.4 below raises the maximum to 4, against which the last band of 2 reads 0.5.
        bands.Initialize(null, 1f, null);
        Feed(0, 0.02f);
        Assert.Equal(0.2f, AudioBandSystem._audioBand[0], 1e-6f);

        Feed(0, 0.4f);
        Assert.Equal(1f, AudioBandSystem._audioBand[0]);

        Feed(0, 0.2f);
        Assert.Equal(0.5f, AudioBandSystem._audioBand[0], 1e-6f);
    }

    /// <summary>
    /// After the second Initialize a fresh band maximum of 1 meets an old peak near 4. The loudest
    /// sum follows the raw bands, not the held ones, so the loudness can rise far above 1.
    /// </summary>
    [Fact]
    public void InitializeStartsTheBandMaximaAgainAndKeepsThePeaksAndTheLoudnessMaximum()
    {
        bands.Initialize(null, 1f, null);
        Feed(0, 0.4f);
        Feed(0, 0.05f);
        Assert.Equal(0.125f, AudioBandSystem._audioBand[0], 1e-6f);

        bands.Initialize(null, 1f, null);
        Feed(0, 0.05f);
        Assert.Equal(0.5f, AudioBandSystem._audioBand[0], 1e-6f);

        // The peak held at 4 falls on (4 - 0.005 - 0.006) and the loudest sum so far stays 1.
        Assert.Equal(3.989f, bands.AmplitudeBuffer, 1e-5f);
    }

    [Fact]
    public void InSilenceThePeakFallsByGrowingStepsAndIsLiftedBackToTheRawValue()
    {
        bands.Initialize(null, 1f, null);
        Feed(0, 0.002f);
        Assert.Equal(0.02f, AudioBandSystem._audioBandBuffer[0], 1e-6f);

        // The fall starts at 0.005 and grows by 1.2 a step: 0.005, 0.006, 0.0072, 0.00864. The
        // fourth overshoots to -0.00684, below the raw 0, and only the step after it brings the
        // buffer back to 0.
        var expected = new[] { 0.015f, 0.009f, 0.0018f, 0.0018f - 0.00864f, 0f, 0f };
        foreach (var value in expected)
        {
            Feed(0, 0f);
            Assert.Equal(0f, bands.FreqBand[0]);
            Assert.Equal(value, AudioBandSystem._audioBandBuffer[0], 1e-6f);
        }
    }

    [Fact]
    public void LoudnessIsTheHeldSumOverTheLoudestSumAndFiniteBeforeAnySound()
    {
        // With nothing heard yet the held sum and the loudest sum are both 0; a bare division
        // would give NaN here.
        bands.AnalyseSpectrum();
        Assert.Equal(0f, bands.AmplitudeBuffer);

        bands.Initialize(null, 1f, null);
        Feed(0, 0f);
        Assert.Equal(0f, bands.AmplitudeBuffer);

        Feed(0, 0.05f);
        Assert.Equal(1f, bands.AmplitudeBuffer, 1e-6f);
        Feed(0, 0f);
        Assert.Equal(0.495f / 0.5f, bands.AmplitudeBuffer, 1e-5f);
    }

    [Fact]
    public void PastPercentageFollowsThePlayPositionAndWrapsWhenLooping()
    {
        Assert.Equal(0f, bands.GetPastPercentage());
        bands.Initialize(Silence(200), 1f, null);
        bands.SetLoop(true);
        bands.Play();
        // 50 of 200 seconds is 25%. The pause holds that, 149.5 more seconds reach 199.5, and the
        // last second wraps round to 0.5, which is 0.25%.
        driver.RunFor(50f);
        Assert.Equal(25f, bands.GetPastPercentage(), 1e-4f);

        bands.Pause();
        driver.RunFor(10f);
        Assert.Equal(25f, bands.GetPastPercentage(), 1e-4f);
        bands.Play();
        driver.RunFor(149.5f);
        Assert.Equal(99.75f, bands.GetPastPercentage(), 1e-4f);
        driver.RunFor(1f);
        Assert.Equal(0.25f, bands.GetPastPercentage(), 1e-4f);

        bands.Stop();
        Assert.Equal(0f, bands.GetPastPercentage());
        bands.Initialize(null, 1f, null);
        Assert.Equal(0f, bands.GetPastPercentage());
    }

    [Fact]
    public void AMutedTrackPlaysOnAndMovesTheLoudnessExactlyAsWithSoundOn()
    {
        var group = new AudioMixerGroup("Muted") { Muted = true };
        var track = Track();
        var heard = new AudioBandSystem();
        var muted = new AudioBandSystem();
        foreach (var (system, soundOn) in new[] { (heard, true), (muted, false) })
        {
            system.Initialize(track, 1f, group);
            system.SetLoop(true);
            system.SetMuted(soundOn);
            system.Play();
        }

        var moves = new HashSet<float>();
        // Forty frames of half a second run through the ten-second track twice, so the loop is
        // compared too.
        for (var frame = 0; frame < 40; frame++)
        {
            driver.Step();
            heard.UpdateBands();
            // Read before the muted system updates, because the scaled bands are static and both
            // systems write to them.
            var expected = heard.AmplitudeBuffer;
            muted.UpdateBands();
            Assert.Equal(expected, muted.AmplitudeBuffer);
            Assert.Equal(heard.GetPastPercentage(), muted.GetPastPercentage());
            Assert.Equal(muted.SamplesLeft, muted.SamplesRight);
            Assert.True(float.IsFinite(expected));
            moves.Add(expected);
        }

        Assert.True(moves.Count > 10, "the loudness follows the track");
        // Both systems were given this group, yet just one player is routed to it once SetMuted
        // has run, and that one must still be playing.
        var source = Assert.Single(driver.Engine.Scene.RootObjects, o => o.Name == "RealPlayer" && o.GetComponent<AudioSource>()!.OutputAudioMixerGroup == group);
        Assert.True(source.GetComponent<AudioSource>()!.IsPlaying);
    }

    private void Feed(int bin, float magnitude) => Feed(bands, bin, magnitude);

    /// <summary>
    /// Clearing both arrays keeps a bin from an earlier feed out of this one's bands. The arrays
    /// are the system's own, so AnalyseSpectrum reads what is written here.
    /// </summary>
    private static void Feed(AudioBandSystem system, int bin, float magnitude)
    {
        Array.Clear(system.SamplesLeft);
        Array.Clear(system.SamplesRight);
        system.SamplesLeft[bin] = magnitude;
        system.SamplesRight[bin] = magnitude;
        system.AnalyseSpectrum();
    }

    private static AudioClip Silence(int seconds) => new("silence", new float[seconds * 100], 1, 100);

    /// <summary>Ten seconds whose loudness and pitch change every half second.</summary>
    private static AudioClip Track()
    {
        const int rate = 48000;
        // The fixed seed gives the same track on each run.
        var random = new Random(11);
        var samples = new float[rate * 10];
        var amplitude = 0f;
        var frequency = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            if (i % (rate / 2) == 0)
            {
                amplitude = (float)random.NextDouble();
                frequency = 50 + random.NextDouble() * 5000;
            }

            samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / rate);
        }

        return new AudioClip("track", samples, 1, rate);
    }
}
