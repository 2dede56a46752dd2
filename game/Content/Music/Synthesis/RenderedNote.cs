namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A synthesised note kept for replay.</summary>
internal sealed record RenderedNote(float[] Left, float[] Right);
