namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Attack, decay and release in seconds, sustain as a level in [0, 1].</summary>
internal readonly record struct AdsrShape(float Attack, float Decay, float Sustain, float Release);
