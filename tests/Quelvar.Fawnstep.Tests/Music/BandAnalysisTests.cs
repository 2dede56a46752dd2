using Xunit.Abstractions;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>The ring breathes with the loudness bands: every built-in track must move them, in time with its beat.</summary>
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
        var results = new (string Line, List<string> Faults)[rendered.Tracks.Count];
        Parallel.For(0, rendered.Tracks.Count, t => results[t] = Analyse(rendered.Tracks[t].Score.Title, rendered.Tracks[t].Score.Tempo, rendered.Tracks[t].Clip));
        foreach (var (line, found) in results)
        {
            output.WriteLine(line);
            faults.AddRange(found);
        }
        Assert.Empty(faults);
    }

    private static (string Line, List<string> Faults) Analyse(string title, int tempo, Quelvar.Platform.Audio.AudioClip clip)
    {
        var analysis = new BandAnalysis();
        var ticks = (int)(clip.Length * TicksPerSecond);
        var amplitude = new List<float>(ticks);
        var lowByPhase = new double[PhaseBins];
        var countByPhase = new int[PhaseBins];
        for (var tick = 0; tick < ticks; tick++)
        {
            var seconds = (double)tick / TicksPerSecond;
            analysis.Tick(clip, (int)(seconds * clip.SampleRate));
            amplitude.Add(analysis.AmplitudeBuffer);
            var beat = seconds * tempo / 60;
            var phase = (int)((beat - Math.Floor(beat)) * PhaseBins);
            lowByPhase[phase] += (analysis.AudioBand[0] + analysis.AudioBand[1]) / 2;
            countByPhase[phase]++;
        }
        // The first second only settles the running maxima.
        var settled = amplitude.Skip(TicksPerSecond).ToList();
        var mean = settled.Average();
        var deviation = Math.Sqrt(settled.Average(a => (a - mean) * (a - mean)));
        var profile = lowByPhase.Select((sum, i) => sum / countByPhase[i]).ToArray();
        var contrast = profile.Max() / profile.Min();
        var faults = new List<string>();
        if (!settled.All(float.IsFinite)) faults.Add($"{title}: the loudness is not a finite number");
        if (settled.Max() - settled.Min() <= 0.3) faults.Add($"{title}: the loudness hardly moves");
        if (deviation <= 0.05) faults.Add($"{title}: the loudness is too steady (sd {deviation:F3})");
        if (contrast <= 1.5) faults.Add($"{title}: the low bands do not follow the beat (contrast {contrast:F2})");
        return ($"{title,-18} {settled.Min(),6:F3} {settled.Max(),6:F3} {mean,6:F3} {deviation,6:F3} {contrast,24:F2}", faults);
    }
}
