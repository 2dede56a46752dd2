namespace Quelvar.Platform.Audio;

/// <summary>The window applied to the samples before the spectrum's transform.</summary>
public enum FftWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
