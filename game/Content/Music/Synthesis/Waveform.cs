namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Shape of an oscillator's cycle.</summary>
internal enum Waveform
{
    Sine,
    Saw,
    Square,
    Triangle,
}
