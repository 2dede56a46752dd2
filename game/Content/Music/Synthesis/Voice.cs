namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>One sounding note. Voices add themselves into a part's buffers, block by block.</summary>
internal abstract class Voice
{
    protected Voice(int start) => Start = start;

    /// <summary>The track sample at which the voice begins.</summary>
    public int Start { get; }

    /// <summary>Adds <paramref name="count"/> samples from <paramref name="offset"/>; false once the voice has ended.</summary>
    public abstract bool Render(float[] left, float[] right, int offset, int count);

    /// <summary>Constant-power pan: −1 is left, 1 is right.</summary>
    protected static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(pan, -1, 1) + 1) * MathF.PI / 4;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }
}
