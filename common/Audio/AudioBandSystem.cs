using Quelvar.Platform.Audio;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Audio;

/// <summary>
/// Plays the level's track and turns its live spectrum into eight normalised frequency bands and
/// one overall loudness, <see cref="AmplitudeBuffer"/>. One tick of <see cref="UpdateBands"/> per
/// frame while the level plays; it allocates nothing.
/// </summary>
public sealed class AudioBandSystem
{
    private const int SpectrumSize = 512;
    private const int BandCount = 8;
    private const float FirstFall = 0.005f;
    private const float FallGrowth = 1.2f;

    // Shared by every instance: each tick writes all eight entries before reading any.
    internal static readonly float[] _audioBand = new float[BandCount];
    internal static readonly float[] _audioBandBuffer = new float[BandCount];

    private readonly AudioSource _audioSource;
    public readonly float[] SamplesLeft = new float[SpectrumSize];
    public readonly float[] SamplesRight = new float[SpectrumSize];
    public readonly float[] FreqBand = new float[BandCount];
    private readonly float[] _bandBuffer = new float[BandCount];
    private readonly float[] _bufferDecrease = new float[BandCount];
    private readonly float[] _freqBandHighest = new float[BandCount];
    public float AmplitudeBuffer;
    private float _AmplitudeHighest;
    private AudioMixerGroup? mutedGroup;

    /// <summary>Creates the track player: the scene object "RealPlayer" with a source that does not play on its own.</summary>
    public AudioBandSystem()
    {
        var player = new GameObject("RealPlayer");
        _audioSource = player.AddComponent(new AudioSource { PlayOnAwake = false });
    }

    /// <summary>Loads a track, rewinds it, and starts every band maximum at <paramref name="audioProfile"/>.</summary>
    public void Initialize(AudioClip? audioClip, float audioProfile, AudioMixerGroup? mutedGroup)
    {
        this.mutedGroup = mutedGroup;
        _audioSource.Clip = audioClip;
        _audioSource.Time = 0f;
        for (var b = 0; b < BandCount; b++) _freqBandHighest[b] = audioProfile;
    }

    public void SetLoop(bool looped) => _audioSource.Loop = looped;

    /// <summary>Where the track plays while sound is on: the music group, whose volume is the player's music level; none is the default output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>The group the track plays into now.</summary>
    public AudioMixerGroup? CurrentOutput => _audioSource.OutputAudioMixerGroup;

    /// <summary>Sound on plays to <see cref="OutputGroup"/>; sound off plays into the muted group, still running and analysed.</summary>
    public void SetMuted(bool gameSettingsIsSoundEnabled) =>
        _audioSource.OutputAudioMixerGroup = gameSettingsIsSoundEnabled ? OutputGroup : mutedGroup;

    /// <summary>Starts the track, or resumes it where it was paused.</summary>
    public void Play() => _audioSource.Play();

    public void Pause() => _audioSource.Pause();

    public void Stop() => _audioSource.Stop();

    /// <summary>Stops the track and lets go of it, so a song of the player's gives its memory back until a level plays it again.</summary>
    public void Release() => _audioSource.Clip = null;

    /// <summary>How far the track has played, 0 to 100; 0 without a clip.</summary>
    public float GetPastPercentage()
    {
        var clip = _audioSource.Clip;
        // A clip still being rendered has not started: it is at 0 %.
        if (clip is null || !clip.IsLoaded || clip.Length <= 0f) return 0f;
        return _audioSource.Time / clip.Length * 100f;
    }

    /// <summary>One analysis tick: spectrum, raw bands, peak hold, normalisation, loudness.</summary>
    public void UpdateBands()
    {
        GetSpectrumAudioSource();
        AnalyseSpectrum();
    }

    /// <summary>The steps of a tick after the spectrum query, on whatever the sample arrays hold.</summary>
    internal void AnalyseSpectrum()
    {
        MakeFrequencyBands();
        BandBuffer();
        CreateAudioBands();
        GetAmplitude();
    }

    // Both queries read channel 0; the source serves the second from the first one's transform.
    private void GetSpectrumAudioSource()
    {
        _audioSource.GetSpectrumData(SamplesLeft, 0, FftWindow.Blackman);
        _audioSource.GetSpectrumData(SamplesRight, 0, FftWindow.Blackman);
    }

    /// <summary>
    /// Band b sums 2^(b+1) consecutive bins (band 7 two more, to reach bin 511), each weighted as
    /// left + right × (k + 1), and divides by the count of all bins up to the band's end.
    /// </summary>
    private void MakeFrequencyBands()
    {
        var count = 0;
        for (var b = 0; b < BandCount; b++)
        {
            var sampleCount = 1 << (b + 1);
            if (b == BandCount - 1) sampleCount += 2;
            var sum = 0f;
            for (var j = 0; j < sampleCount; j++)
            {
                sum += SamplesLeft[count] + SamplesRight[count] * (count + 1);
                count++;
            }

            FreqBand[b] = sum / count * 10f;
        }
    }

    /// <summary>Peak hold: a new peak is held, then falls by a step that grows 1.2 times each tick.</summary>
    private void BandBuffer()
    {
        for (var b = 0; b < BandCount; b++)
        {
            if (FreqBand[b] > _bandBuffer[b])
            {
                _bandBuffer[b] = FreqBand[b];
                _bufferDecrease[b] = FirstFall;
            }

            if (FreqBand[b] < _bandBuffer[b])
            {
                _bandBuffer[b] -= _bufferDecrease[b];
                _bufferDecrease[b] *= FallGrowth;
            }
        }
    }

    private void CreateAudioBands()
    {
        for (var b = 0; b < BandCount; b++)
        {
            if (FreqBand[b] > _freqBandHighest[b]) _freqBandHighest[b] = FreqBand[b];
            var highest = _freqBandHighest[b];
            // A maximum of 0 (a profile of 0 and no sound yet) would make 0/0.
            _audioBand[b] = highest > 0f ? FreqBand[b] / highest : 0f;
            _audioBandBuffer[b] = highest > 0f ? _bandBuffer[b] / highest : 0f;
        }
    }

    private void GetAmplitude()
    {
        var sum = 0f;
        var bufferSum = 0f;
        for (var b = 0; b < BandCount; b++)
        {
            sum += _audioBand[b];
            bufferSum += _audioBandBuffer[b];
        }

        if (sum > _AmplitudeHighest) _AmplitudeHighest = sum;
        // Before the first tick with any sound the maximum is 0; the loudness then reads 0.
        AmplitudeBuffer = _AmplitudeHighest > 0f ? bufferSum / _AmplitudeHighest : 0f;
    }
}
