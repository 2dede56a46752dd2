namespace Quelvar.Platform.Audio;

/// <summary>Where an audio source is in its play cycle.</summary>
internal enum PlayState
{
    Stopped,
    Playing,
    Paused,
}
