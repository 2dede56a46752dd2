/*
 * Plays each rendered track through the game's band system and judges whether its loudness moves
 * and its low bands follow the beat. The test method hands every track to Analyse, which returns a
 * table line and a list of faults. Faults are gathered and asserted once at the end, so one
 * failing track does not hide the results of the others. The rendered tracks come from a fixture
 * shared by the test collection.
 */
using Assets.Common.Scripts.Audio;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Xunit.Abstractions;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>
/// The ring breathes with the game's band system: every built-in track, played through it on the
/// headless device at 60 frames a second, must move its buffered loudness in time with its beat.
/// </summary>
[Collection(RenderedTracksCollection.Name)]
public sealed class BandAnalysisTests(RenderedTracks rendered, ITestOutputHelper output)
{
    private const int TicksPerSecond = 60;
    private const int PhaseBins = 8;

    [Fact]
    public void The_buffered_loudness_of_every_track_pulses_with_its_beat()
    {
        output.WriteLine($"{"track",-18} {"min",6} {"max",6} {"mean",6} {"sd",6} {"low-band beat contrast",24}");
        var faults = new List<string>();
        foreach (var (score, clip) in rendered.Tracks)
        {
            var (line, found) = Analyse(score.Title, score.Tempo, clip);
            output.WriteLine(line);
            faults.AddRange(found);
        }
        Assert.Empty(faults);
    }

    private static (string Line, List<string> Faults) Analyse(string title, int tempo, AudioClip clip)
    {
        // Each track gets its own engine context, disposed on return, so playback from one does
        // not carry over into the next.
        using var context = new EngineContext();
        var driver = new HeadlessDriver(1f / TicksPerSecond);
        var bands = new AudioBandSystem();
        bands.Initialize(clip, 1, null);
        bands.SetLoop(true);
        bands.Play();
        var ticks = (int)(clip.Length * TicksPerSecond);
        var amplitude = new List<float>(ticks);
        var lowByPhase = new double[PhaseBins];
        var countByPhase = new int[PhaseBins];
        for (var tick = 0; tick < ticks; tick++)
        {
            // The step comes first because it advances playback; the bands are then read at the
            // new position.
            driver.Step();
            bands.UpdateBands();
            amplitude.Add(bands.AmplitudeBuffer);
            // Turns the played share into beats. At tempo 120, 1.3 seconds are 2.6 beats, and the
            // fraction 0.6 × 8 falls in phase bin 4.
            var beat = bands.GetPastPercentage() / 100 * clip.Length * tempo / 60;
            var phase = Math.Clamp((int)((beat - Math.Floor(beat)) * PhaseBins), 0, PhaseBins - 1);
            lowByPhase[phase] += bands.FreqBand[0] + bands.FreqBand[1];
            countByPhase[phase]++;
        }
        // The first second only settles the running maxima.
        var settled = amplitude.Skip(TicksPerSecond).ToList();
        var mean = settled.Average();
        var deviation = Math.Sqrt(settled.Average(a => (a - mean) * (a - mean)));
        // Averaging per bin is needed because beats rarely split evenly into ticks, so some bins
        // get more samples than others.
        var profile = lowByPhase.Select((sum, i) => sum / countByPhase[i]).ToArray();
        var contrast = profile.Max() / profile.Min();
        var faults = new List<string>();
        // This needs its own check: comparisons with NaN are false, so the limits below would let
        // a NaN through.
        if (!settled.All(float.IsFinite)) faults.Add($"{title}: the loudness is not a finite number");
        if (settled.Max() - settled.Min() <= 0.3) faults.Add($"{title}: the loudness hardly moves");
        if (deviation <= 0.05) faults.Add($"{title}: the loudness is too steady (sd {deviation:F3})");
        if (contrast <= 1.5) faults.Add($"{title}: the low bands do not follow the beat (contrast {contrast:F2})");
        return ($"{title,-18} {settled.Min(),6:F3} {settled.Max(),6:F3} {mean,6:F3} {deviation,6:F3} {contrast,24:F2}", faults);
    }
}
