using System.Collections.Concurrent;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// What a part hands to its voices: the rate, and caches. Tracks repeat themselves (the same chord on
/// every bar, the same kick on every beat), so each distinct note is synthesised once and then
/// replayed: a note is known by its pitch, held length, velocity band and pan, and its loudness
/// within the band is applied on replay. A cached note is rendered with a seed taken from that key,
/// so the result does not depend on which of its repeats asked first. Safe to fill from several
/// threads at once.
/// </summary>
internal sealed class VoiceContext(int sampleRate, RenderBuffers? buffers = null)
{
    private const int LengthGrain = 256;
    private const float VelocityGrain = 0.25f;
    private const int MaxNoteSeconds = 16;
    private readonly ConcurrentDictionary<(DrumSound, int), float[]> oneShots = new();
    private readonly ConcurrentDictionary<(float, int, int, int), RenderedNote> notes = new();

    public int SampleRate { get; } = sampleRate;

    /// <summary>A drum sound rendered once per pitch and reused for every hit of the part.</summary>
    public float[] OneShot(DrumSound sound, int pitch) =>
        oneShots.GetOrAdd((sound, pitch), k => DrumSynth.Render(k.Item1, k.Item2, SampleRate));

    /// <summary>The cache key of a note; notes with equal keys share one synthesis.</summary>
    public static (float, int, int, int) KeyOf(in NoteEvent note) => (
        note.Pitch,
        (note.Length + LengthGrain / 2) / LengthGrain * LengthGrain,
        Math.Max(1, (int)MathF.Round(note.Velocity / VelocityGrain)),
        (int)MathF.Round(note.Pan * 20));

    /// <summary>Synthesises <paramref name="note"/> into the cache unless an equal note is there already.</summary>
    public void Prepare(Instrument instrument, in NoteEvent note)
    {
        if (instrument is DrumSound drum)
        {
            drum.CreateVoice(note, this);
            return;
        }
        var key = KeyOf(note);
        if (!notes.ContainsKey(key)) notes.TryAdd(key, Synthesize(instrument, note, key));
    }

    /// <summary>A voice that replays <paramref name="note"/> of <paramref name="instrument"/>, synthesising it on first use.</summary>
    public Voice Replay(Instrument instrument, in NoteEvent note)
    {
        if (instrument is DrumSound) return instrument.CreateVoice(note, this);
        var key = KeyOf(note);
        if (!notes.TryGetValue(key, out var rendered))
        {
            rendered = Synthesize(instrument, note, key);
            notes.TryAdd(key, rendered);
        }
        return new RenderedNoteVoice(rendered, note.Start, note.Velocity / (key.Item3 * VelocityGrain));
    }

    private RenderedNote Synthesize(Instrument instrument, in NoteEvent note, (float Pitch, int Length, int Band, int Pan) key)
    {
        var seed = (uint)(BitConverter.SingleToInt32Bits(key.Pitch) * 73856093) ^ (uint)key.Length * 19349663u
            ^ (uint)key.Band * 83492791u ^ (uint)key.Pan * 2654435761u;
        var prototype = note with { Start = 0, Length = key.Length, Velocity = key.Band * VelocityGrain, Pan = key.Pan / 20f, Seed = seed };
        var voice = instrument.CreateVoice(prototype, this);
        // Block by block as the voice goes: notes run from a few milliseconds to many seconds.
        const int block = RenderedNote.BlockSize;
        var maxBlocks = MaxNoteSeconds * SampleRate / block;
        var left = new List<float[]>();
        var right = new List<float[]>();
        var sounding = true;
        while (sounding && left.Count < maxBlocks)
        {
            var l = buffers?.Rent(block) ?? new float[block];
            var r = buffers?.Rent(block) ?? new float[block];
            sounding = voice.Render(l, r, 0, block);
            left.Add(l);
            right.Add(r);
        }
        return new RenderedNote([.. left], [.. right]);
    }
}
