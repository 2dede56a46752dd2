using System.Runtime.Intrinsics;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Magnitude spectrum of a clip at a play position: the window's worth of frames that ends at the
/// position, resampled to the output rate, windowed, and transformed by a radix-2 FFT. A real
/// signal of N = 2M frames is packed into M complex values, transformed at size M and unpacked,
/// which halves the work; the butterflies of the wider stages run four at a time. Every buffer is
/// made once; the last result is kept so a second query with the same inputs costs one copy.
/// </summary>
internal sealed unsafe class SpectrumAnalyzer
{
    public const int MinBins = 64;
    public const int MaxBins = 8192;

    private readonly int bins;
    private readonly int size;
    private readonly float[] real;
    private readonly float[] imaginary;
    private readonly float[] evenWindow;
    private readonly float[] oddWindow;
    private readonly float[] twiddleReal;
    private readonly float[] twiddleImaginary;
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
        evenWindow = new float[bins];
        oddWindow = new float[bins];

        // The twiddles e^(-2πik/span) of each stage from span 8 on, one stage after another.
        twiddleReal = new float[bins];
        twiddleImaginary = new float[bins];
        var offset = 0;
        for (var span = 8; span <= bins; span <<= 1)
        {
            for (var k = 0; k < span / 2; k++)
            {
                twiddleReal[offset + k] = (float)Math.Cos(2 * Math.PI * k / span);
                twiddleImaginary[offset + k] = (float)-Math.Sin(2 * Math.PI * k / span);
            }

            offset += span / 2;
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
        using var held = clip.HoldSamples();
        if (held.Samples is null || clip.FrameCount == 0)
        {
            Array.Clear(magnitudes);
            return;
        }

        fixed (float* re = real)
        fixed (float* im = imaginary)
        {
            Fill(clip, held.Samples.Pointer, endFrame, channel, loop, outputRate, re, im);
            Transform(re, im);
            // The samples were read in 16-bit units.
            Unpack(gain * 2f / windowSum / 32768f, re, im);
        }
    }

    /// <summary>
    /// Reads the frames before the position at the output rate, by linear interpolation, into the
    /// packed input (even frames real, odd imaginary), windowed. Frames before the clip's start are
    /// taken from its end when looping and are silence otherwise.
    /// </summary>
    private void Fill(AudioClip clip, short* samples, double endFrame, int channel, bool loop, int outputRate, float* re, float* im)
    {
        var step = (double)clip.SampleRate / outputRate;
        var position = endFrame - size * step;
        if (loop)
        {
            position %= clip.FrameCount;
            if (position < 0) position += clip.FrameCount;
        }

        fixed (float* evenWeights = evenWindow)
        fixed (float* oddWeights = oddWindow)
        {
            if (position >= 0 && position + size * step + 1 < clip.FrameCount)
            {
                FillInside(samples + channel, clip.Channels, position, step, evenWeights, oddWeights, re, im);
                return;
            }

            var cursor = new SampleCursor(clip, channel, loop, position, step);
            for (var m = 0; m < bins; m++)
            {
                re[m] = cursor.Next(samples) * evenWeights[m];
                im[m] = cursor.Next(samples) * oddWeights[m];
            }
        }
    }

    /// <summary>
    /// The usual case: the whole window lies inside the clip, so no frame needs a check. Four even
    /// and four odd frames at a time, their offsets from the first frame held in floats: exact
    /// enough over a window, and cheap to turn into indices and fractions.
    /// </summary>
    private void FillInside(short* first, int channels, double position, double step, float* evenWeights, float* oddWeights, float* re, float* im)
    {
        var start = (long)position;
        var origin = first + start * channels;
        var startFraction = Vector128.Create((float)(position - start));
        var pairStep = Vector128.Create((float)(2 * step));
        var oddShift = Vector128.Create((float)step);
        var lanes = Vector128.Create(0f, 1f, 2f, 3f);
        for (var m = 0; m < bins; m += 4)
        {
            var even = (lanes + Vector128.Create((float)m)) * pairStep + startFraction;
            var odd = even + oddShift;
            var evenIndex = Vector128.ConvertToInt32(even);
            var oddIndex = Vector128.ConvertToInt32(odd);
            var evenFraction = even - Vector128.ConvertToSingle(evenIndex);
            var oddFraction = odd - Vector128.ConvertToSingle(oddIndex);
            Interpolate(origin, channels, evenIndex, evenFraction, Vector128.Load(evenWeights + m)).Store(re + m);
            Interpolate(origin, channels, oddIndex, oddFraction, Vector128.Load(oddWeights + m)).Store(im + m);
        }
    }

    private static Vector128<float> Interpolate(short* origin, int channels, Vector128<int> index, Vector128<float> fraction, Vector128<float> weight)
    {
        var p0 = origin + index.GetElement(0) * channels;
        var p1 = origin + index.GetElement(1) * channels;
        var p2 = origin + index.GetElement(2) * channels;
        var p3 = origin + index.GetElement(3) * channels;
        // Gathered as integers and converted four at once.
        var a = Vector128.ConvertToSingle(Vector128.Create(p0[0], p1[0], p2[0], (int)p3[0]));
        var b = Vector128.ConvertToSingle(Vector128.Create(p0[channels], p1[channels], p2[channels], (int)p3[channels]));
        return (a + (b - a) * fraction) * weight;
    }

    /// <summary>In-place iterative radix-2 FFT of the packed input, size M.</summary>
    private void Transform(float* re, float* im)
    {
        fixed (int* reverse = bitReverse)
        {
            for (var i = 0; i < bins; i++)
            {
                var j = reverse[i];
                if (j <= i) continue;
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        // Spans 2 and 4 at once: their twiddles are 1 and -i.
        for (var s = 0; s < bins; s += 4)
        {
            float r0 = re[s], i0 = im[s], r1 = re[s + 1], i1 = im[s + 1];
            float r2 = re[s + 2], i2 = im[s + 2], r3 = re[s + 3], i3 = im[s + 3];
            float ar = r0 + r1, ai = i0 + i1, br = r0 - r1, bi = i0 - i1;
            float cr = r2 + r3, ci = i2 + i3, dr = r2 - r3, di = i2 - i3;
            re[s] = ar + cr;
            im[s] = ai + ci;
            re[s + 2] = ar - cr;
            im[s + 2] = ai - ci;
            re[s + 1] = br + di;
            im[s + 1] = bi - dr;
            re[s + 3] = br - di;
            im[s + 3] = bi + dr;
        }

        // Every later stage has at least four butterflies per group: four at a time.
        fixed (float* twr = twiddleReal)
        fixed (float* twi = twiddleImaginary)
        {
            var offset = 0;
            for (var span = 8; span <= bins; span <<= 1)
            {
                var half = span >> 1;
                for (var start = 0; start < bins; start += span)
                {
                    var ar = re + start;
                    var ai = im + start;
                    var br = ar + half;
                    var bi = ai + half;
                    for (var k = 0; k < half; k += 4)
                    {
                        var wr = Vector128.Load(twr + offset + k);
                        var wi = Vector128.Load(twi + offset + k);
                        var xr = Vector128.Load(br + k);
                        var xi = Vector128.Load(bi + k);
                        var tr = wr * xr - wi * xi;
                        var ti = wr * xi + wi * xr;
                        var yr = Vector128.Load(ar + k);
                        var yi = Vector128.Load(ai + k);
                        (yr - tr).Store(br + k);
                        (yi - ti).Store(bi + k);
                        (yr + tr).Store(ar + k);
                        (yi + ti).Store(ai + k);
                    }
                }

                offset += half;
            }
        }
    }

    /// <summary>
    /// Splits the size-M transform Z of the packed signal into the even and odd halves and joins
    /// them: X[k] = E[k] + e^(-2πik/N)·O[k], with E[k] = (Z[k] + conj Z[M-k]) / 2 and
    /// O[k] = (Z[k] - conj Z[M-k]) / 2i. Four bins at a time, their mirrors read backwards.
    /// </summary>
    private void Unpack(float scale, float* re, float* im)
    {
        fixed (float* cos = unpackCos)
        fixed (float* sin = unpackSin)
        fixed (float* output = magnitudes)
        {
            var half = scale * 0.5f;
            var halves = Vector128.Create(half);
            var k = 1;
            for (; k + 3 < bins; k += 4)
            {
                var mirror = bins - k - 3;
                var ar = Vector128.Load(re + k);
                var ai = Vector128.Load(im + k);
                var br = Vector128.Shuffle(Vector128.Load(re + mirror), Vector128.Create(3, 2, 1, 0));
                var bi = Vector128.Shuffle(Vector128.Load(im + mirror), Vector128.Create(3, 2, 1, 0));
                var evenR = ar + br;
                var evenI = ai - bi;
                var oddR = ai + bi;
                var oddI = br - ar;
                var c = Vector128.Load(cos + k);
                var s = Vector128.Load(sin + k);
                var xr = evenR + c * oddR + s * oddI;
                var xi = evenI + c * oddI - s * oddR;
                (Vector128.Sqrt(xr * xr + xi * xi) * halves).Store(output + k);
            }

            for (; k < bins; k++) output[k] = UnpackBin(k, bins - k, half, re, im, cos, sin);

            // The 0 Hz bin is its own mirror, with no image to fold in, so it is not doubled.
            output[0] = UnpackBin(0, 0, half, re, im, cos, sin) * 0.5f;
        }
    }

    private static float UnpackBin(int k, int mirror, float half, float* re, float* im, float* cos, float* sin)
    {
        var evenR = re[k] + re[mirror];
        var evenI = im[k] - im[mirror];
        var oddR = im[k] + im[mirror];
        var oddI = re[mirror] - re[k];
        var xr = evenR + cos[k] * oddR + sin[k] * oddI;
        var xi = evenI + cos[k] * oddI - sin[k] * oddR;
        return MathF.Sqrt(xr * xr + xi * xi) * half;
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
            if ((n & 1) == 0) evenWindow[n >> 1] = (float)w;
            else oddWindow[n >> 1] = (float)w;
            sum += w;
        }

        windowSum = (float)sum;
        windowKind = kind;
        windowReady = true;
    }
}
