namespace Assets.Scripts.Content.Music.Composition;

/// <summary>A note read from a pattern line: its first sixteenth within the section, its length in sixteenths and its token.</summary>
internal readonly record struct Onset(int Step, int Steps, string Token);
