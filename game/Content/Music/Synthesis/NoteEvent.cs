namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>One note to play: where it starts and how long its key is held, in samples of the track.</summary>
internal readonly record struct NoteEvent(int Start, int Length, float Pitch, float Velocity, float Pan, uint Seed)
{
    public float Frequency => 440f * MathF.Pow(2, (Pitch - 69) / 12f);
}
