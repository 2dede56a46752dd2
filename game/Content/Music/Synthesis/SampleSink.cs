namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Takes a track's 16-bit samples, interleaved, a block at a time and in order, as a render makes them.</summary>
internal delegate void SampleSink(ReadOnlySpan<short> samples);
