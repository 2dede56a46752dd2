namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>One block of the mix: the dry sum of the parts, and their sends to the room and the echo.</summary>
internal sealed class MixBus(int blockSize, RenderBuffers buffers)
{
    private readonly float[] left = buffers.Rent(blockSize);
    private readonly float[] right = buffers.Rent(blockSize);
    private readonly float[] roomSend = buffers.Rent(blockSize);
    private readonly float[] roomLeft = buffers.Rent(blockSize);
    private readonly float[] roomRight = buffers.Rent(blockSize);
    private readonly float[] echoLeft = buffers.Rent(blockSize);
    private readonly float[] echoRight = buffers.Rent(blockSize);

    /// <summary>Sums the parts' current block, in part order.</summary>
    public void Mix(PartRenderer[] parts, int count)
    {
        Array.Clear(left, 0, count);
        Array.Clear(right, 0, count);
        Array.Clear(roomSend, 0, count);
        Array.Clear(echoLeft, 0, count);
        foreach (var part in parts)
        {
            MixMath.Add(left, part.Left, 1, count);
            MixMath.Add(right, part.Right, 1, count);
            var room = part.Plan.Reverb * 0.5f;
            if (room > 0)
            {
                MixMath.Add(roomSend, part.Left, room, count);
                MixMath.Add(roomSend, part.Right, room, count);
            }
            var echo = part.Plan.Delay * 0.5f;
            if (echo > 0)
            {
                MixMath.Add(echoLeft, part.Left, echo, count);
                MixMath.Add(echoLeft, part.Right, echo, count);
            }
        }
    }

    /// <summary>Runs the sends through the room and the echo; blocks must come in time order.</summary>
    public void ApplyEffects(Reverb room, PingPongDelay echo, int count, ParallelOptions workers)
    {
        Parallel.Invoke(
            workers,
            () => room.Process(roomSend, roomLeft, roomRight, count, workers),
            () => echo.Process(echoLeft, echoRight, count));
    }

    /// <summary>Writes dry plus wet, interleaved, at track sample <paramref name="start"/>; samples before 0 are the pre-roll and dropped.</summary>
    public void WriteTo(BlockedSamples output, int start, int count, float roomLevel)
    {
        for (var i = Math.Max(0, -start); i < count; i++)
        {
            var t = start + i;
            output[2 * t] = Left(i, roomLevel);
            output[2 * t + 1] = Right(i, roomLevel);
        }
    }

    /// <summary>
    /// As the other <see cref="WriteTo(BlockedSamples, int, int, float)"/>, the samples as stored (see <see cref="TrackSynthesizer.Quantize"/>),
    /// from the start of <paramref name="target"/>; returns how many it wrote.
    /// </summary>
    public int WriteTo(Span<short> target, int start, int count, float roomLevel, float? gain)
    {
        var first = Math.Max(0, -start);
        for (var i = first; i < count; i++)
        {
            target[2 * (i - first)] = TrackSynthesizer.Quantize(Left(i, roomLevel), gain);
            target[2 * (i - first) + 1] = TrackSynthesizer.Quantize(Right(i, roomLevel), gain);
        }

        return 2 * Math.Max(0, count - first);
    }

    /// <summary><paramref name="sum"/> plus the squares of what <see cref="WriteTo(BlockedSamples, int, int, float)"/> would write, added in its order.</summary>
    public double AddSquares(double sum, int start, int count, float roomLevel)
    {
        for (var i = Math.Max(0, -start); i < count; i++)
        {
            var left = Left(i, roomLevel);
            var right = Right(i, roomLevel);
            sum += left * (double)left;
            sum += right * (double)right;
        }

        return sum;
    }

    private float Left(int i, float roomLevel) => left[i] + roomLeft[i] * roomLevel + echoLeft[i];

    private float Right(int i, float roomLevel) => right[i] + roomRight[i] * roomLevel + echoRight[i];
}
