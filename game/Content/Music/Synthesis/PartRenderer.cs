namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Renders one part block by block, keeping its sounding voices from one block to the next.</summary>
internal sealed class PartRenderer
{
    private readonly PartPlan plan;
    private readonly NoteEvent[] notes;
    private readonly VoiceContext context;
    private readonly List<Voice> voices = new();
    private int next;

    public PartRenderer(PartPlan plan, NoteEvent[] notes, int sampleRate, int blockSize, RenderBuffers buffers)
    {
        this.plan = plan;
        this.notes = notes;
        context = new VoiceContext(sampleRate, buffers);
        Left = buffers.Rent(blockSize);
        Right = buffers.Rent(blockSize);
    }

    public PartPlan Plan => plan;

    /// <summary>The notes in play order, with the pre-roll.</summary>
    public NoteEvent[] Notes => notes;

    public VoiceContext Context => context;

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>Back to the first note, for the mix to run again; the synthesised notes are kept.</summary>
    public void Rewind()
    {
        next = 0;
        voices.Clear();
    }

    /// <summary>Renders [<paramref name="blockStart"/>, +count) and applies the part's volume and ducking.</summary>
    public void Render(int blockStart, int count, float[]? duckGain)
    {
        Array.Clear(Left, 0, count);
        Array.Clear(Right, 0, count);
        var blockEnd = blockStart + count;
        while (next < notes.Length && notes[next].Start < blockEnd)
        {
            voices.Add(context.Replay(plan.Instrument, notes[next]));
            next++;
        }
        for (var v = voices.Count - 1; v >= 0; v--)
        {
            var voice = voices[v];
            var offset = Math.Max(0, voice.Start - blockStart);
            if (!voice.Render(Left, Right, offset, count - offset)) voices.RemoveAt(v);
        }
        var volume = plan.Volume;
        if (duckGain is not null && plan.Duck > 0)
        {
            for (var i = 0; i < count; i++)
            {
                var g = volume * (1 - plan.Duck * (1 - duckGain[i]));
                Left[i] *= g;
                Right[i] *= g;
            }
        }
        else
        {
            MixMath.Scale(Left, volume, count);
            MixMath.Scale(Right, volume, count);
        }
    }
}
