using System.Text.Json;
using Assets.Common.Scripts.Helpers;
using Assets.Common.Scripts.Models.State;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// Keeps the music and effects levels in "preferences.json" in the data folder, beside the
/// window's file, so the settings file keeps its format. A level is applied to its mixer group at
/// once and written in the background; levels are kept in steps of 5 %, so a drag writes a few
/// times, not every frame. A missing file gives full levels; an unreadable one is reported and
/// replaced at the next change.
/// </summary>
public sealed class PreferencesManager
{
    public const string FileName = "preferences.json";

    /// <summary>The levels are kept in steps of this size.</summary>
    public const float VolumeStep = 1f / StepsPerLevel;

    private const float StepsPerLevel = 20f;

    private static readonly object lockObject = new();

    private readonly AudioMixerGroup musicGroup;
    private readonly AudioMixerGroup effectsGroup;
    private readonly string filePath;

    private PreferencesManager(PlayerPreferences preferences, AudioMixerGroup musicGroup, AudioMixerGroup effectsGroup, string filePath)
    {
        Preferences = preferences;
        this.musicGroup = musicGroup;
        this.effectsGroup = effectsGroup;
        this.filePath = filePath;
        musicGroup.Volume = preferences.MusicVolume;
        effectsGroup.Volume = preferences.EffectsVolume;
    }

    public PlayerPreferences Preferences { get; }

    /// <summary>Reads the file in the data folder and applies its levels to the two groups.</summary>
    public static PreferencesManager Load(AudioMixerGroup musicGroup, AudioMixerGroup effectsGroup)
    {
        ArgumentNullException.ThrowIfNull(musicGroup);
        ArgumentNullException.ThrowIfNull(effectsGroup);
        var path = DataFolder.GetFilePath(FileName);
        return new PreferencesManager(Read(path), musicGroup, effectsGroup, path);
    }

    public void SetMusicVolume(float volume)
    {
        var level = Quantize(volume);
        if (level == Preferences.MusicVolume) return;
        Preferences.MusicVolume = musicGroup.Volume = level;
        Save();
    }

    public void SetEffectsVolume(float volume)
    {
        var level = Quantize(volume);
        if (level == Preferences.EffectsVolume) return;
        Preferences.EffectsVolume = effectsGroup.Volume = level;
        Save();
    }

    /// <summary>A level between 0 and 1 on the nearest step; not-a-number is silence.</summary>
    public static float Quantize(float volume) =>
        float.IsNaN(volume) ? 0f : MathF.Round(Math.Clamp(volume, 0f, 1f) * StepsPerLevel) / StepsPerLevel;

    private void Save()
    {
        // The bytes are made here, on the main thread, so the worker never reads a changing object.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredPreferences { MusicVolume = Preferences.MusicVolume, EffectsVolume = Preferences.EffectsVolume });
        BackgroundFileWriter.Shared.Enqueue(lockObject, filePath, bytes);
    }

    private static PlayerPreferences Read(string path)
    {
        if (Directory.Exists(path))
        {
            // Left in place, the folder would make every later save fail.
            UnreadableFileHelper.KeepAside(path, "a folder stands where the file should be", lockObject);
            return new PlayerPreferences();
        }

        if (!File.Exists(path)) return new PlayerPreferences();
        try
        {
            var stored = JsonSerializer.Deserialize<StoredPreferences>(File.ReadAllBytes(path)) ?? throw new JsonException("the file holds no object");
            return new PlayerPreferences { MusicVolume = Level(stored.MusicVolume), EffectsVolume = Level(stored.EffectsVolume) };
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences in '{path}' cannot be read ({exception.Message}); full music and effects levels are used.");
            return new PlayerPreferences();
        }
    }

    private static float Level(float? stored) => stored is { } value && float.IsFinite(value) ? Quantize(value) : PlayerPreferences.DefaultVolume;

    private sealed class StoredPreferences
    {
        public float? MusicVolume { get; set; }

        public float? EffectsVolume { get; set; }
    }
}
