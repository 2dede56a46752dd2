namespace Quelvar.Platform.Audio.Flac;

/// <summary>How a frame's channels are coded: each on its own, or a stereo pair as one channel and a difference.</summary>
internal enum FlacChannelAssignment
{
    Independent,
    LeftSide,
    SideRight,
    MidSide,
}
