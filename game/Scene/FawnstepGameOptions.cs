using Quelvar.Platform.Audio;

namespace Assets.Scripts.Scene;

/// <summary>What the program tells the game about where it runs.</summary>
public sealed class FawnstepGameOptions
{
    /// <summary>The player's own music; null: the user's music folder.</summary>
    public string? MusicFolder { get; init; }

    /// <summary>Skip the player's music folder (tests, checks of a data folder).</summary>
    public bool SkipUserMusic { get; init; }

    /// <summary>Refuse sign-in to the game services, so the game runs offline.</summary>
    public bool Offline { get; init; }

    /// <summary>The game-services server players share; null: the services of this computer.</summary>
    public Uri? Server { get; init; }

    /// <summary>A link code from another device of the player, for the first sign-in to the server.</summary>
    public string? LinkCode { get; init; }

    /// <summary>The local player's leaderboard name; null: the user account's name.</summary>
    public string? PlayerName { get; init; }

    /// <summary>Decodes the player's music files; the backend's decoder, or null to use only WAV files.</summary>
    public IAudioDecoder? Decoder { get; init; }

    /// <summary>
    /// Waits at every frame's start for the game services' work asked for in the frame before, so
    /// their answers always come in the next frame (headless runs on a fixed frame time).
    /// </summary>
    public bool AnswerServicesNextFrame { get; init; }

    /// <summary>
    /// Lists the player's whole music folder before the first frame instead of in the background, so
    /// a run on a fixed frame time is the same every time.
    /// </summary>
    public bool WaitForMusicScan { get; init; }

    /// <summary>
    /// After start-up, renders the built-in tracks that the data folder's cache does not hold yet,
    /// one at a time on one low-priority thread, so that later play only reads them back.
    /// </summary>
    public bool RenderMusicAhead { get; init; }

    /// <summary>The game plays itself.</summary>
    public bool Demo { get; init; }
}
