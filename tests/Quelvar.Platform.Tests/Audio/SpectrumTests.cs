/*
 * Checks the spectrum analysis of playing audio, through AudioSource.GetSpectrumData and on
 * SpectrumAnalyzer directly. The source tests start a generated clip with Playing, move the play
 * position by stepping the driver or setting Time, and inspect the filled buffer, often through
 * ArgMax. The analyzer tests compare two ways of computing the same window, with DirectSpectrum as
 * the slow reference. xUnit builds a new instance for each case, so the context, driver and buffer
 * are shared only within one test.
 */
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Audio;

public class SpectrumTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so this context is current before the driver below
    /// creates its engine in it.
    /// </summary>
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private const int Rate = HeadlessAudioDevice.DefaultOutputSampleRate;
    /// <summary>
    /// Bin spacing in Hz: 512 bins come from a window of 1024 output frames. A tone at a whole
    /// multiple of it completes whole cycles in the window, so its peak falls on a single bin.
    /// </summary>
    private const double BinWidth = Rate / 1024.0;

    private readonly HeadlessDriver driver = new(0.25f);
    private readonly float[] spectrum = new float[512];

    [Theory]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(300)]
    [InlineData(500)]
    public void ASineAtABinCentreReadsItsAmplitudeInThatBin(int bin)
    {
        var source = Playing(TestClips.Sine(Rate, 1, 0.5f, bin * BinWidth));
        // One step moves the play position to 0.25 s, which leaves enough played frames behind it
        // to fill the window.
        driver.Step();
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);

        Assert.Equal(bin, ArgMax(spectrum));
        Assert.Equal(0.5f, spectrum[bin], 0.005f);
        // The Blackman window spreads a tone into neighbouring bins, so the three on either side
        // of the peak are exempt from the leak limit.
        for (var k = 0; k < spectrum.Length; k++)
        {
            if (Math.Abs(k - bin) > 3) Assert.True(spectrum[k] < 1e-3f, $"bin {k} leaks {spectrum[k]}");
        }
    }

    [Theory]
    [InlineData(FftWindow.Rectangular)]
    [InlineData(FftWindow.Hanning)]
    [InlineData(FftWindow.Blackman)]
    public void TheFastTransformMatchesADirectTransform(FftWindow window)
    {
        var clip = TestClips.Noise(Rate, 0.1, seed: 7);
        var analyzer = new SpectrumAnalyzer(64);
        var fast = new float[64];
        analyzer.Compute(clip, 1000, 0, loop: false, gain: 1f, window, Rate, fast);

        // 64 bins take a 128-frame window ending at position 1000, so the reference starts at
        // frame 872. The clip has the output rate, so both transforms see the same unresampled
        // frames.
        var expected = DirectSpectrum(clip.AllSamples(), 1000 - 128, 128, window);
        for (var k = 0; k < 64; k++) Assert.Equal(expected[k], fast[k], 1e-4f);
    }

    /// <summary>
    /// The clip has 2205 frames, and a window ending at 300.25 reaches back past frame 0 and wraps
    /// to the clip's end. In the doubled clip the same frames lie unbroken before position 2505.25,
    /// so both spectra must agree.
    /// </summary>
    [Fact]
    public void AWindowAcrossTheLoopPointReadsLikeTheSameFramesInsideTheClip()
    {
        var clip = TestClips.Noise(44100, 0.05, seed: 5);
        var twice = new AudioClip("twice", clip.AllSamples().Concat(clip.AllSamples()).ToArray(), 1, 44100);
        var across = new float[512];
        var inside = new float[512];

        new SpectrumAnalyzer(512).Compute(clip, 300.25, 0, loop: true, gain: 1f, FftWindow.Blackman, Rate, across);
        new SpectrumAnalyzer(512).Compute(twice, clip.FrameCount + 300.25, 0, loop: false, gain: 1f, FftWindow.Blackman, Rate, inside);

        for (var k = 0; k < 512; k++) Assert.Equal(inside[k], across[k], 2e-4f);
    }

    [Fact]
    public void BinsSpanHalfTheOutputRateWhateverTheClipRate()
    {
        // The tone is placed in output-rate bins while the clip runs at 22050 Hz. Were the bins
        // scaled to the clip rate, the peak would leave bin 32.
        var source = Playing(TestClips.Sine(22050, 1, 0.5f, 32 * BinWidth));
        driver.Step();
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);

        Assert.Equal(32, ArgMax(spectrum));
        Assert.Equal(0.5f, spectrum[32], 0.02f);
    }

    [Fact]
    public void TheWindowEndsAtThePlayPositionAndScalesWithVolume()
    {
        var samples = new float[Rate * 2];
        // The first second stays silent and the tone fills the second one, so the result tells on
        // which side of 1 s the window lies.
        for (var i = Rate; i < samples.Length; i++) samples[i] = 0.8f * (float)Math.Sin(2 * Math.PI * 10 * BinWidth * i / Rate);
        var source = Playing(new AudioClip("late", samples, 1, Rate));

        // Two steps reach 0.5 s, still in the silence. A window looking ahead could not pass for
        // one ending here once the three further steps reach 1.25 s, where amplitude 0.8 at volume
        // 0.5 reads 0.4.
        driver.Step(2);
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.All(spectrum, m => Assert.Equal(0f, m));

        driver.Step(3);
        source.Volume = 0.5f;
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.Equal(0.4f, spectrum[10], 0.004f);
    }

    [Fact]
    public void ALoopingSourceJustPastItsStartAnalysesTheClipsEnd()
    {
        var samples = new float[Rate];
        for (var i = Rate / 2; i < samples.Length; i++) samples[i] = 0.5f * (float)Math.Sin(2 * Math.PI * 20 * BinWidth * i / Rate);
        var clip = new AudioClip("tail", samples, 1, Rate);
        var looping = Playing(clip);
        looping.Loop = true;
        var single = Playing(clip);
        // At 0.01 s the window begins before the clip does. The looping source fills that part
        // from the clip's end, where the tone is, while the single one gets silence there. Only
        // the peak bin is checked, because the window is partly silent.
        looping.Time = 0.01f;
        single.Time = 0.01f;

        looping.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.Equal(20, ArgMax(spectrum));
        single.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.All(spectrum, m => Assert.Equal(0f, m));
    }

    [Fact]
    public void ChannelsArePickedAndAMonoClipServesEveryChannel()
    {
        var stereo = Playing(TestClips.Sine(Rate, 1, 0.5f, 40 * BinWidth, 90 * BinWidth));
        var mono = Playing(TestClips.Sine(Rate, 1, 0.5f, 60 * BinWidth));
        driver.Step();

        stereo.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.Equal(40, ArgMax(spectrum));
        stereo.GetSpectrumData(spectrum, 1, FftWindow.Blackman);
        Assert.Equal(90, ArgMax(spectrum));
        mono.GetSpectrumData(spectrum, 1, FftWindow.Blackman);
        Assert.Equal(60, ArgMax(spectrum));

        // A stereo clip accepts channels 0 and 1 only. An undefined window value and a buffer of
        // 500 bins are refused too, and the latter's message must state the length.
        Assert.Throws<ArgumentOutOfRangeException>(() => stereo.GetSpectrumData(spectrum, 2, FftWindow.Blackman));
        Assert.Throws<ArgumentOutOfRangeException>(() => stereo.GetSpectrumData(spectrum, -1, FftWindow.Blackman));
        Assert.Throws<ArgumentOutOfRangeException>(() => stereo.GetSpectrumData(spectrum, 0, (FftWindow)99));
        var error = Assert.Throws<ArgumentException>(() => stereo.GetSpectrumData(new float[500], 0, FftWindow.Blackman));
        Assert.Contains("500", error.Message);
    }

    [Fact]
    public void ASourceThatIsNotPlayingGivesZeros()
    {
        var source = Playing(TestClips.Sine(Rate, 1, 0.5f, 30 * BinWidth));
        driver.Step();
        source.Pause();
        // Filling the buffer with ones shows that a paused source overwrites it with zeros instead
        // of leaving it untouched.
        Array.Fill(spectrum, 1f);
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.All(spectrum, m => Assert.Equal(0f, m));

        source.UnPause();
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
        Assert.Equal(30, ArgMax(spectrum));
    }

    [Fact]
    public void RepeatedQueriesAndNewPositionsAllocateNothing()
    {
        var source = Playing(TestClips.Sine(44100, 2, 0.5f, 440));
        source.Loop = true;
        var other = new float[512];
        // This first query runs before the count starts, so buffers created on first use are not
        // measured.
        source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Positions run up to 49 * 0.037 = 1.813 s, inside the 2 s clip. Each is queried
            // twice, so both a moved and an unchanged position are covered.
            source.Time = i * 0.037f;
            source.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
            source.GetSpectrumData(other, 0, FftWindow.Blackman);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(spectrum, other);
    }

    /// <summary>
    /// PlayOnAwake is off so that the explicit Play call is what starts the source. The object
    /// joins the scene of the current context.
    /// </summary>
    private static AudioSource Playing(AudioClip clip)
    {
        var source = new GameObject("source").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        source.Play();
        return source;
    }

    private static int ArgMax(float[] values)
    {
        var best = 0;
        for (var i = 1; i < values.Length; i++)
        {
            // The strict comparison keeps the lowest index on a tie, so an all-zero spectrum gives
            // 0; the tests therefore expect peaks in other bins.
            if (values[i] > values[best]) best = i;
        }

        return best;
    }

    /// <summary>The textbook windowed DFT, in double, scaled so a sinusoid's amplitude reads as itself.</summary>
    private static float[] DirectSpectrum(float[] samples, int start, int size, FftWindow window)
    {
        var weights = new double[size];
        for (var n = 0; n < size; n++)
        {
            // Dividing by size - 1 makes the window symmetric: its first and last weights are
            // equal.
            var x = 2 * Math.PI * n / (size - 1);
            weights[n] = window switch
            {
                FftWindow.Rectangular => 1,
                FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
                _ => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
            };
        }

        var sum = weights.Sum();
        var result = new float[size / 2];
        for (var k = 0; k < size / 2; k++)
        {
            double re = 0, im = 0;
            for (var n = 0; n < size; n++)
            {
                var value = samples[start + n] * weights[n];
                re += value * Math.Cos(2 * Math.PI * k * n / size);
                im -= value * Math.Sin(2 * Math.PI * k * n / size);
            }

            // A real tone splits evenly between bin k and its mirror size - k, hence the factor 2;
            // bin 0 has no mirror. With amplitude 0.5 and 128 weights of 1, the magnitude is 32,
            // and 32 * 2 / 128 gives 0.5.
            result[k] = (float)(Math.Sqrt(re * re + im * im) * (k == 0 ? 1 : 2) / sum);
        }

        return result;
    }
}
