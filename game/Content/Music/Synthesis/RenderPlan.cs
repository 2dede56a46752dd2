namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Everything the synthesiser needs to render one looping track.</summary>
internal sealed record RenderPlan(
    string Name,
    int SampleRate,
    int LoopLength,
    PartPlan[] Parts,
    int DelaySamples,
    float DelayFeedback,
    float RoomSize,
    float RoomDamping,
    float ReverbLevel,
    float DuckRelease);
