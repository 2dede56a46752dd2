namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Which output of the state-variable filter a voice takes.</summary>
internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}
