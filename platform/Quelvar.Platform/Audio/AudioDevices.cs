namespace Quelvar.Platform.Audio;

/// <summary>
/// The device audio sources play on. The program sets it at start-up; until then, and in tests,
/// it is a <see cref="HeadlessAudioDevice"/> whose clock follows frame time.
/// </summary>
public static class AudioDevices
{
    private static IAudioDevice current = new HeadlessAudioDevice();

    public static IAudioDevice Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
