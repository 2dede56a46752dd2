namespace Assets.Scripts.Content.Music.Composition;

/// <summary>What the arranger needs to place the notes of one part: the score, the part and the grid in samples.</summary>
internal sealed record Placement(TrackScore Score, ScorePart Part, int SampleRate, double SamplesPerStep, int StepsPerBar, uint PartIndex);
