using Quelvar.Platform.Core;

namespace Quelvar.Platform.Audio;

/// <summary>
/// The device audio sources play on: the current engine context's. The program sets it at
/// start-up; until then, and in tests, it is a <see cref="HeadlessAudioDevice"/> whose clock
/// follows frame time.
/// </summary>
public static class AudioDevices
{
    public static IAudioDevice Current
    {
        get => EngineContext.Current.AudioDevice;
        set => EngineContext.Current.AudioDevice = value;
    }
}
