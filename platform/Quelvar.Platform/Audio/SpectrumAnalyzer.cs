namespace Quelvar.Platform.Audio;

/// <summary>
/// Magnitude spectrum of a clip at a play position: the window's worth of frames that ends at the
/// position, resampled to the output rate, windowed, and transformed by a radix-2 FFT. A real
/// signal of N = 2M frames is packed into M complex values, transformed at size M and unpacked,
/// which halves the work. Every buffer is made once; the last result is kept so a second query
/// with the same inputs costs one copy.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    public const int MinBins = 64;
    public const int MaxBins = 8192;

    private readonly int bins;
    private readonly int size;
    private readonly float[] real;
    private readonly float[] imaginary;
    private readonly float[] window;
    private readonly float[] fftCos;
    private readonly float[] fftSin;
    private readonly float[] unpackCos;
    private readonly float[] unpackSin;
    private readonly int[] bitReverse;
    private readonly float[] magnitudes;
    private FftWindow windowKind;
    private bool windowReady;
    private float windowSum;

    private bool hasResult;
    private AudioClip? lastClip;
    private double lastFrame;
    private int lastChannel;
    private bool lastLoop;
    private float lastGain;
    private FftWindow lastWindow;
    private int lastRate;

    public SpectrumAnalyzer(int bins)
    {
        if (!IsValidLength(bins)) throw new ArgumentException(LengthMessage(bins), nameof(bins));
        this.bins = bins;
        size = bins * 2;
        real = new float[bins];
        imaginary = new float[bins];
        window = new float[size];
        fftCos = new float[bins / 2];
        fftSin = new float[bins / 2];
        for (var k = 0; k < bins / 2; k++)
        {
            fftCos[k] = (float)Math.Cos(2 * Math.PI * k / bins);
            fftSin[k] = (float)Math.Sin(2 * Math.PI * k / bins);
        }

        unpackCos = new float[bins];
        unpackSin = new float[bins];
        for (var k = 0; k < bins; k++)
        {
            unpackCos[k] = (float)Math.Cos(2 * Math.PI * k / size);
            unpackSin[k] = (float)Math.Sin(2 * Math.PI * k / size);
        }

        bitReverse = new int[bins];
        var bits = System.Numerics.BitOperations.Log2((uint)bins);
        for (var i = 0; i < bins; i++)
        {
            var reversed = 0;
            for (var b = 0; b < bits; b++) reversed |= ((i >> b) & 1) << (bits - 1 - b);
            bitReverse[i] = reversed;
        }

        magnitudes = new float[bins];
    }

    public int Bins => bins;

    public static bool IsValidLength(int length) => length >= MinBins && length <= MaxBins && (length & (length - 1)) == 0;

    public static string LengthMessage(int length) =>
        $"A spectrum has a power-of-two number of bins from {MinBins} to {MaxBins}, not {length}.";

    /// <summary>
    /// Writes the magnitudes of <paramref name="channel"/> of <paramref name="clip"/> for the window
    /// ending at <paramref name="endFrame"/> into <paramref name="destination"/>. A sinusoid of
    /// amplitude A at a bin's centre frequency reads A·<paramref name="gain"/> in that bin.
    /// </summary>
    public void Compute(AudioClip clip, double endFrame, int channel, bool loop, float gain, FftWindow kind, int outputRate, float[] destination)
    {
        var same = hasResult && ReferenceEquals(clip, lastClip) && endFrame == lastFrame && channel == lastChannel
            && loop == lastLoop && gain == lastGain && kind == lastWindow && outputRate == lastRate;
        if (!same)
        {
            Analyse(clip, endFrame, channel, loop, gain, kind, outputRate);
            hasResult = true;
            lastClip = clip;
            lastFrame = endFrame;
            lastChannel = channel;
            lastLoop = loop;
            lastGain = gain;
            lastWindow = kind;
            lastRate = outputRate;
        }

        Array.Copy(magnitudes, destination, bins);
    }

    private void Analyse(AudioClip clip, double endFrame, int channel, bool loop, float gain, FftWindow kind, int outputRate)
    {
        PrepareWindow(kind);
        if (clip.FrameCount == 0)
        {
            Array.Clear(magnitudes);
            return;
        }

        Fill(clip, endFrame, channel, loop, outputRate);
        Transform();
        Unpack(gain * 2f / windowSum);
    }

    /// <summary>Reads the frames before the position at the output rate into the packed input, windowed.</summary>
    private void Fill(AudioClip clip, double endFrame, int channel, bool loop, int outputRate)
    {
        var samples = clip.Samples;
        var channels = clip.Channels;
        var frames = clip.FrameCount;
        var step = (double)clip.SampleRate / outputRate;
        var position = endFrame - size * step;
        if (loop)
        {
            position %= frames;
            if (position < 0) position += frames;
        }

        for (var i = 0; i < size; i++)
        {
            var value = 0f;
            if (position >= 0 && position < frames)
            {
                var index = (int)position;
                var fraction = (float)(position - index);
                var next = index + 1;
                var a = samples[index * channels + channel];
                var b = next < frames ? samples[next * channels + channel] : loop ? samples[channel] : 0f;
                value = (a + (b - a) * fraction) * window[i];
            }

            if ((i & 1) == 0) real[i >> 1] = value;
            else imaginary[i >> 1] = value;

            position += step;
            if (loop)
            {
                while (position >= frames) position -= frames;
            }
        }
    }

    /// <summary>In-place iterative radix-2 FFT of the packed input, size M.</summary>
    private void Transform()
    {
        for (var i = 0; i < bins; i++)
        {
            var j = bitReverse[i];
            if (j <= i) continue;
            (real[i], real[j]) = (real[j], real[i]);
            (imaginary[i], imaginary[j]) = (imaginary[j], imaginary[i]);
        }

        for (var span = 2; span <= bins; span <<= 1)
        {
            var half = span >> 1;
            var stride = bins / span;
            for (var start = 0; start < bins; start += span)
            {
                for (var k = 0; k < half; k++)
                {
                    var wr = fftCos[k * stride];
                    var wi = -fftSin[k * stride];
                    var a = start + k;
                    var b = a + half;
                    var br = real[b];
                    var bi = imaginary[b];
                    var tr = wr * br - wi * bi;
                    var ti = wr * bi + wi * br;
                    var ar = real[a];
                    var ai = imaginary[a];
                    real[b] = ar - tr;
                    imaginary[b] = ai - ti;
                    real[a] = ar + tr;
                    imaginary[a] = ai + ti;
                }
            }
        }
    }

    /// <summary>
    /// Splits the size-M transform Z of the packed signal into the even and odd halves and joins
    /// them: X[k] = E[k] + e^(-2πik/N)·O[k], with E[k] = (Z[k] + conj Z[M-k]) / 2 and
    /// O[k] = (Z[k] - conj Z[M-k]) / 2i.
    /// </summary>
    private void Unpack(float scale)
    {
        for (var k = 0; k < bins; k++)
        {
            var mirror = k == 0 ? 0 : bins - k;
            var ar = real[k];
            var ai = imaginary[k];
            var br = real[mirror];
            var bi = imaginary[mirror];
            var evenR = (ar + br) * 0.5f;
            var evenI = (ai - bi) * 0.5f;
            var oddR = (ai + bi) * 0.5f;
            var oddI = (br - ar) * 0.5f;
            var c = unpackCos[k];
            var s = unpackSin[k];
            var xr = evenR + c * oddR + s * oddI;
            var xi = evenI + c * oddI - s * oddR;
            magnitudes[k] = MathF.Sqrt(xr * xr + xi * xi) * scale;
        }

        // The 0 Hz bin has no mirror image to fold in, so it is not doubled.
        magnitudes[0] *= 0.5f;
    }

    private void PrepareWindow(FftWindow kind)
    {
        if (windowReady && kind == windowKind) return;
        var last = size - 1.0;
        double sum = 0;
        for (var n = 0; n < size; n++)
        {
            var x = 2 * Math.PI * n / last;
            var w = kind switch
            {
                FftWindow.Rectangular => 1.0,
                FftWindow.Triangle => 1.0 - Math.Abs((n - last / 2) / (last / 2)),
                FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
                FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
                FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
                FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
                _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown window."),
            };
            window[n] = (float)w;
            sum += w;
        }

        windowSum = (float)sum;
        windowKind = kind;
        windowReady = true;
    }
}
