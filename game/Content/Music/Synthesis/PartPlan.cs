namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// One part of a track ready to render: its instrument, its notes in loop time, and its place in the
/// mix. <paramref name="Duck"/> is how far the part dips under the ducking triggers (0 to 1).
/// </summary>
internal sealed record PartPlan(
    string Name,
    Instrument Instrument,
    NoteEvent[] Notes,
    float Volume,
    float Reverb,
    float Delay,
    float Duck,
    bool TriggersDucking);
