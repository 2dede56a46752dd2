namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A sound source that turns notes into voices.</summary>
internal abstract record Instrument
{
    /// <summary>Output level of the instrument before the part's own volume.</summary>
    public float Level { get; init; } = 1;

    public abstract Voice CreateVoice(in NoteEvent note, VoiceContext context);
}
