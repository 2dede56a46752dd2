namespace Assets.Scripts.Content.Music.Composition;

/// <summary>
/// What one part plays in a section. <see cref="Step"/> is the length of a step in sixteenths;
/// 0 takes the part's default (a sixteenth for drums and chords, an eighth for lines).
/// </summary>
internal sealed record PatternLine(string Text)
{
    public int Step { get; init; }

    public PatternMode Mode { get; init; } = PatternMode.Repeat;

    public static implicit operator PatternLine(string text) => new(text);
}
