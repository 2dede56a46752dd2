namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// How many threads one render may use: a few, never every core, so the frame loop, the audio
/// and whatever else the machine runs keep theirs while a track is rendered.
/// </summary>
internal static class RenderWorkers
{
    public static readonly ParallelOptions Options = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
}
