namespace Assets.Scripts.Content.Music.Composition;

/// <summary>How a pattern line fills its section.</summary>
internal enum PatternMode
{
    /// <summary>Over and over from the section's start.</summary>
    Repeat,

    /// <summary>Once from the section's start, then silence.</summary>
    Once,

    /// <summary>Once, placed so that it ends with the section (fills, build-ups).</summary>
    End,
}
