namespace Quelvar.Platform.Audio.Flac;

/// <summary>
/// Decodes one channel of a frame: a constant, verbatim samples, or a fixed or linear predictor
/// over a Rice-coded residual. Samples are 64-bit so that the side channel of 32-bit audio (33 bits)
/// and every intermediate sum fit without a second code path.
/// </summary>
internal static class FlacSubframeDecoder
{
    private const int MaxLpcOrder = 32;

    /// <summary>Reads a subframe of <paramref name="samples"/>.Length samples of <paramref name="bitsPerSample"/> bits.</summary>
    public static void Decode(FlacBitReader reader, Span<long> samples, int bitsPerSample)
    {
        if (reader.Read(1) != 0) throw new InvalidDataException("a subframe header's first bit is set");
        var type = (int)reader.Read(6);
        var wasted = reader.Read(1) == 1 ? reader.ReadUnary(bitsPerSample, "the wasted bit count") + 1 : 0;
        if (wasted >= bitsPerSample) throw new InvalidDataException($"a subframe declares {wasted} wasted bits of {bitsPerSample}");
        var bits = bitsPerSample - wasted;

        switch (type)
        {
            case 0:
                samples.Fill(reader.ReadSigned(bits));
                break;
            case 1:
                for (var i = 0; i < samples.Length; i++) samples[i] = reader.ReadSigned(bits);
                break;
            case >= 8 and <= 12:
                DecodeFixed(reader, samples, bits, type - 8);
                break;
            case >= 32:
                DecodeLpc(reader, samples, bits, type - 31);
                break;
            default:
                throw new InvalidDataException($"a subframe uses the reserved type {type}");
        }

        if (wasted > 0)
        {
            foreach (ref var sample in samples) sample <<= wasted;
        }
    }

    private static void DecodeFixed(FlacBitReader reader, Span<long> samples, int bits, int order)
    {
        ReadWarmUp(reader, samples, bits, order);
        ReadResidual(reader, samples, order);
        switch (order)
        {
            case 1:
                for (var i = 1; i < samples.Length; i++) samples[i] += samples[i - 1];
                break;
            case 2:
                for (var i = 2; i < samples.Length; i++) samples[i] += 2 * samples[i - 1] - samples[i - 2];
                break;
            case 3:
                for (var i = 3; i < samples.Length; i++) samples[i] += 3 * (samples[i - 1] - samples[i - 2]) + samples[i - 3];
                break;
            case 4:
                for (var i = 4; i < samples.Length; i++) samples[i] += 4 * (samples[i - 1] + samples[i - 3]) - 6 * samples[i - 2] - samples[i - 4];
                break;
        }
    }

    private static void DecodeLpc(FlacBitReader reader, Span<long> samples, int bits, int order)
    {
        ReadWarmUp(reader, samples, bits, order);
        var precision = (int)reader.Read(4) + 1;
        if (precision == 16) throw new InvalidDataException("a subframe uses the invalid coefficient precision code 15");
        var shift = (int)reader.ReadSigned(5);
        if (shift < 0) throw new InvalidDataException($"a subframe uses the negative prediction shift {shift}");

        // Stored nearest sample first; kept oldest first so the sum walks both arrays forwards.
        Span<long> coefficients = stackalloc long[MaxLpcOrder];
        coefficients = coefficients[..order];
        for (var j = order - 1; j >= 0; j--) coefficients[j] = reader.ReadSigned(precision);

        ReadResidual(reader, samples, order);
        // The newest sample is carried in a local: waiting for it to come back from memory would
        // lengthen the chain from one sample to the next.
        var older = coefficients[..^1];
        var nearest = coefficients[^1];
        var previous = samples[order - 1];
        for (var i = order; i < samples.Length; i++)
        {
            var history = samples.Slice(i - order, older.Length);
            long sum = 0;
            for (var j = 0; j < older.Length; j++) sum += older[j] * history[j];
            previous = samples[i] + ((sum + nearest * previous) >> shift);
            samples[i] = previous;
        }
    }

    private static void ReadWarmUp(FlacBitReader reader, Span<long> samples, int bits, int order)
    {
        if (order > samples.Length) throw new InvalidDataException($"a subframe's predictor order {order} exceeds its block of {samples.Length} samples");
        for (var i = 0; i < order; i++) samples[i] = reader.ReadSigned(bits);
    }

    /// <summary>Reads the residual into <paramref name="samples"/> after the warm-up; prediction later adds to it in place.</summary>
    private static void ReadResidual(FlacBitReader reader, Span<long> samples, int order)
    {
        var method = (int)reader.Read(2);
        if (method > 1) throw new InvalidDataException($"a subframe uses the reserved residual coding method {method}");
        var parameterBits = method == 0 ? 4 : 5;
        var escape = (1 << parameterBits) - 1;
        var partitionOrder = (int)reader.Read(4);
        var partitionLength = samples.Length >> partitionOrder;
        if (partitionLength << partitionOrder != samples.Length || partitionLength < order)
        {
            throw new InvalidDataException($"a residual's partition order {partitionOrder} does not fit its block of {samples.Length} samples with predictor order {order}");
        }

        var start = order;
        for (var end = partitionLength; end <= samples.Length; end += partitionLength)
        {
            var partition = samples[start..end];
            var parameter = (int)reader.Read(parameterBits);
            if (parameter == escape)
            {
                var width = (int)reader.Read(5);
                for (var i = 0; i < partition.Length; i++) partition[i] = reader.ReadSigned(width);
            }
            else
            {
                reader.ReadRice(partition, parameter);
            }

            start = end;
        }
    }
}
