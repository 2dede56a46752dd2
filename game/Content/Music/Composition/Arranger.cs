/*
 * Plan expands each section's chord text into one chord per sixteenth, has Onsets cut each part's
 * line into timed tokens, and passes each token to Emit with the chord sounding at its step. Emit
 * picks pitches by the part's role, through Degree, ChordRelative, BassRoot and Voicing, and gets
 * its grid times from Time. Grid positions stay in sixteenths counted from the track's start until
 * they are converted, so rounding does not add up from note to note. Note lists and random
 * generators are kept per part and carry over between sections, so a repeated section draws fresh
 * variation.
 */
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.Composition;

/// <summary>
/// Turns a <see cref="TrackScore"/> into notes: walks the sections in order, reads every part's
/// pattern line against the section's chords and places each note in samples, with the swing and
/// the small, seeded looseness of a played part.
/// </summary>
internal static class Arranger
{
    public static RenderPlan Plan(TrackScore score, int sampleRate)
    {
        var stepsPerBar = score.BeatsPerBar * 4;
        // Kept as a fraction: at 120 beats a minute and 44100 Hz a sixteenth is 5512.5 samples,
        // and rounding it here would make the grid drift.
        var samplesPerStep = sampleRate * 60.0 / score.Tempo / 4;
        // Part names must be unique, since ToDictionary throws on a duplicate; the match is
        // case-sensitive.
        var parts = score.Parts.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var index = score.Parts.Select((p, i) => (p.Name, i)).ToDictionary(x => x.Name, x => x.i, StringComparer.Ordinal);
        var notes = score.Parts.Select(_ => new List<NoteEvent>()).ToArray();
        // Each part has its own generator, seeded from its index, so editing one part's notes
        // leaves the others' variation alone, while reordering the parts changes it.
        var randoms = score.Parts.Select((_, i) => new NoiseGenerator(score.Seed * 7919u + (uint)i * 104729u + 1)).ToArray();
        var sectionStart = 0;
        foreach (var section in score.Arrangement)
        {
            var length = section.Bars * stepsPerBar;
            var chords = ChordTimeline(section, score.Key, stepsPerBar, length);
            // Only parts with a line in this section are visited; the rest stay silent for its
            // length.
            foreach (var (name, line) in section.Lines)
            {
                if (!parts.TryGetValue(name, out var part))
                    throw new InvalidOperationException($"Section '{section.Name}' of '{score.Title}' names no part '{name}'.");
                var p = index[name];
                var context = new Placement(score, part, sampleRate, samplesPerStep, stepsPerBar, (uint)p);
                foreach (var onset in Onsets(part.Role, line, length))
                    Emit(context, notes[p], randoms, p, onset, sectionStart, chords[onset.Step]);
            }
            sectionStart += length;
        }
        // The loop length comes from the bars written, not from the last note, so trailing rests
        // count.
        var loop = (int)Math.Round(sectionStart * samplesPerStep);
        // Notes are added out of time order, as an up-strum starts with its highest note and
        // lateness can carry one note past the next, hence the sort by start.
        var plans = score.Parts.Select((p, i) => new PartPlan(
            p.Name, p.Instrument, notes[i].OrderBy(n => n.Start).ToArray(), p.Volume, p.Reverb, p.Delay, p.Duck, p.TriggersDucking)).ToArray();
        // Beats become sixteenths, then samples: 0.75 beats is 3 sixteenths, or 16538 samples at
        // 120 beats a minute and 44100 Hz.
        var delay = (int)Math.Round(score.DelayBeats * 4 * samplesPerStep);
        return new RenderPlan(score.Title, sampleRate, loop, plans, delay, score.DelayFeedback,
            score.RoomSize, score.RoomDamping, score.ReverbLevel, score.DuckRelease);
    }

    /// <summary>
    /// Fills one entry per sixteenth, so that a note's step indexes its chord directly. Bar lines
    /// are only for the eye: they are dropped and do not affect timing.
    /// </summary>
    private static Chord[] ChordTimeline(ScoreSection section, MusicKey key, int stepsPerBar, int length)
    {
        var tokens = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (tokens.Length == 0) throw new FormatException($"Section '{section.Name}' has no chords.");
        var timeline = new Chord[length];
        var step = 0;
        for (var t = 0; step < length; t = (t + 1) % tokens.Length)
        {
            var parts = tokens[t].Split(':');
            var chord = Chord.Parse(parts[0], key);
            // A length is given in beats and cut to whole sixteenths: "5:2" lasts 8, and a token
            // without a length lasts one bar.
            var span = parts.Length > 1 ? (int)(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * 4) : stepsPerBar;
            // The second condition cuts a chord short at the end of the section.
            for (var i = 0; i < span && step < length; i++) timeline[step++] = chord;
        }
        return timeline;
    }

    /// <summary>The notes of a line over a section of <paramref name="length"/> sixteenths: where each starts and how many sixteenths it lasts.</summary>
    private static IEnumerable<Onset> Onsets(PartRole role, PatternLine line, int length)
    {
        var perChar = role is PartRole.Drum or PartRole.Chords;
        var items = perChar
            ? line.Text.Where(c => !char.IsWhiteSpace(c) && c != '|').Select(c => c.ToString()).ToArray()
            : line.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (items.Length == 0) yield break;
        // The default step is a sixteenth for lines read by character and an eighth for lines read
        // by token.
        var step = line.Step > 0 ? line.Step : perChar ? 1 : 2;
        var count = length / step;
        // With 32 steps and 8 items the offset is 24, so the last item falls on the last step. A
        // line longer than the section gets a negative offset and loses its beginning, not its
        // end.
        var offset = line.Mode == PatternMode.End ? count - items.Length : 0;
        string? Item(int k) => line.Mode switch
        {
            PatternMode.Repeat => items[k % items.Length],
            _ => k - offset >= 0 && k - offset < items.Length ? items[k - offset] : null,
        };
        for (var k = 0; k < count; k++)
        {
            var item = Item(k);
            // A hold that follows a rest has no note to extend and is silent too.
            if (item is null or "." or "-") continue;
            // Holds are looked up through Item, so in Repeat mode a note at the end of the pattern
            // is extended by holds at the start of its next pass.
            var held = 1;
            while (k + held < count && Item(k + held) == "-") held++;
            yield return new Onset(k * step, held * step, item);
        }
    }

    /// <summary>
    /// Adds the notes of one onset to the part's list. Late and Velocity draw from the same
    /// generator, so changing the order or number of calls alters the part's later notes.
    /// </summary>
    private static void Emit(Placement at, List<NoteEvent> notes, NoiseGenerator[] random, int r, Onset onset, int sectionStart, Chord chord)
    {
        var part = at.Part;
        var key = at.Score.Key;
        var absolute = sectionStart + onset.Step;
        var start = Time(at, absolute);
        // Measured between two swung grid points, so the length follows the swing before Gate
        // scales it.
        var length = (int)((Time(at, absolute + onset.Steps) - start) * part.Gate);
        // The first step of a bar is loudest, then the other beats, then everything between them.
        var accent = absolute % at.StepsPerBar == 0 ? 1f : absolute % 4 == 0 ? 0.94f : 0.86f;
        float Velocity(float v) => Math.Clamp(v * accent * (1 + 0.08f * random[r].Next()), 0.05f, 1f);
        int Late() => (int)(random[r].NextUnit() * part.Looseness * at.SampleRate);
        // The list's count is the new note's index, so the seed changes from note to note; the
        // uint arithmetic is meant to wrap.
        uint Seed() => at.Score.Seed * 2654435761u ^ (at.PartIndex << 24) ^ (uint)notes.Count * 40503u;

        switch (part.Role)
        {
            case PartRole.Drum:
                notes.Add(new NoteEvent(start + Late(), length, part.DrumNote, Velocity(DrumVelocity(onset.Token[0])), part.Pan, Seed()));
                break;
            case PartRole.Melody:
            {
                var (semis, loud) = Degree(onset.Token, n => key.Semitones(n));
                // Octave 4 with tonic 0 gives 60, so "5" in a major key lands on 67.
                notes.Add(new NoteEvent(start + Late(), length, 12 * (part.Octave + 1) + key.Tonic + semis, Velocity(loud), part.Pan, Seed()));
                break;
            }
            case PartRole.Bass:
            {
                var (semis, loud) = Degree(onset.Token, n => ChordRelative(chord, n));
                notes.Add(new NoteEvent(start + Late(), length, BassRoot(at, chord) + semis, Velocity(loud), part.Pan, Seed()));
                break;
            }
            case PartRole.Arpeggio:
            {
                var voicing = Voicing(part, key, chord);
                // The number is a chord-tone index, not a degree, so the callback returns 0 and
                // only the shift remains. Degree also rejects a minus sign, which keeps the index
                // below from being negative.
                var (shift, loud) = Degree(onset.Token, _ => 0);
                var i = int.Parse(onset.Token.TrimStart('\'', ',').TrimEnd('!'), System.Globalization.CultureInfo.InvariantCulture);
                // Indices past the voicing climb by octaves: with 55, 60, 64, index 4 is 60 + 12 =
                // 72.
                var pitch = voicing[i % voicing.Length] + 12 * (i / voicing.Length) + shift;
                notes.Add(new NoteEvent(start + Late(), length, pitch, Velocity(loud), part.Pan, Seed()));
                break;
            }
            default:
            {
                var voicing = Voicing(part, key, chord);
                var symbol = onset.Token[0];
                var up = symbol == 'u';
                // Velocity and lateness are drawn once for the whole chord, so its notes move
                // together. Symbols not listed, such as 'x' and 'd', strike at 0.85.
                var velocity = Velocity(symbol switch { 'X' => 1f, 'o' => 0.6f, 'u' => 0.7f, _ => 0.85f });
                var late = Late();
                for (var n = 0; n < voicing.Length; n++)
                {
                    // Position in the strum: an up-strum counts from the highest note. It sets
                    // both the delay and the fade of 0.06 per string.
                    var order = up ? voicing.Length - 1 - n : n;
                    var strum = (int)(part.Strum * order * at.SampleRate);
                    // Maps the note's index to -1 to 1, so three notes sit at Pan - Width, Pan and
                    // Pan + Width, whatever the strum direction.
                    var pan = voicing.Length > 1 ? part.Pan + part.Width * (2f * n / (voicing.Length - 1) - 1) : part.Pan;
                    var fade = 1 - 0.06f * order;
                    // Taking the strum delay off the length lets the strings end together, with a
                    // minimum of one sample.
                    notes.Add(new NoteEvent(start + late + strum, Math.Max(1, length - strum), voicing[n], velocity * fade, pan, Seed() + (uint)n));
                }
                break;
            }
        }
    }

    private static float DrumVelocity(char symbol) => symbol switch
    {
        'X' => 1f,
        'x' => 0.8f,
        'o' => 0.55f,
        'g' => 0.3f,
        _ => throw new FormatException($"Unknown drum step '{symbol}'."),
    };

    /// <summary>Sample position of a sixteenth, with the off-beat eighths pushed late by the swing.</summary>
    private static int Time(Placement at, int sixteenth)
    {
        var beat = sixteenth / 4;
        var within = (sixteenth % 4) / 4.0;
        // Full swing moves the middle of the beat from 1/2 to 2/3. The sixteenths on either side
        // are stretched or squeezed to fit, falling at 0, 1/3, 2/3 and 5/6 of the beat.
        var middle = 0.5 + at.Score.Swing / 6.0;
        var swung = within < 0.5 ? within / 0.5 * middle : middle + (within - 0.5) / 0.5 * (1 - middle);
        return (int)Math.Round((beat + swung) * 4 * at.SamplesPerStep);
    }

    /// <summary>Reads octave marks (' up, , down), an accidental (b, #), a number and an accent (!).</summary>
    private static (int Semitones, float Velocity) Degree(string token, Func<int, int> degree)
    {
        var octave = 0;
        var accidental = 0;
        var i = 0;
        for (; i < token.Length; i++)
        {
            if (token[i] == '\'') octave++;
            else if (token[i] == ',') octave--;
            else if (token[i] == 'b') accidental--;
            else if (token[i] == '#') accidental++;
            else break;
        }
        var accent = token.EndsWith('!');
        var digits = token[i..(accent ? token.Length - 1 : token.Length)];
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"Note '{token}' has no number.");
        // In a major key "'b3!" gives 4 - 1 + 12 = 15 semitones at velocity 1.
        return (degree(number) + accidental + 12 * octave, accent ? 1f : 0.82f);
    }

    /// <summary>
    /// Degrees 3 and 5 follow the chord, so 3 is 3 semitones over a minor chord and 5 over a
    /// suspended one. Degrees 2, 4 and 6 are fixed, and 7 falls back to 10 semitones when the chord
    /// has no seventh.
    /// </summary>
    private static int ChordRelative(Chord chord, int number) => number switch
    {
        1 => 0,
        2 => 2,
        3 => chord.Tones[1],
        4 => 5,
        5 => chord.Tones[2],
        6 => 9,
        7 => chord.Tones.Length > 3 ? chord.Tones[3] : 10,
        8 => 12,
        _ => throw new FormatException($"Bass degree {number} is not between 1 and 8."),
    };

    /// <summary>The chord's root in the bass octave, kept within a fifth below to a tritone above the tonic.</summary>
    private static int BassRoot(Placement at, Chord chord)
    {
        var tonic = 12 * (at.Part.Octave + 1) + at.Score.Key.Tonic;
        // The double modulo brings a negative root, such as -1 from "b1", into 0 to 11. A root of
        // 7 then drops to -5, while 6 stays above the tonic.
        var offset = ((chord.Root % 12) + 12) % 12;
        return tonic + (offset > 6 ? offset - 12 : offset);
    }

    /// <summary>Chord notes in close position from the part's floor up; size 2 gives a power chord.</summary>
    private static int[] Voicing(ScorePart part, MusicKey key, Chord chord)
    {
        int Place(int semitones)
        {
            var pc = ((key.Tonic + chord.Root + semitones) % 12 + 12) % 12;
            // Gives the lowest note of this pitch class at or above the floor: with floor 55,
            // pitch class 0 becomes 60 and 7 stays 55.
            var note = part.VoicingFloor + ((pc - part.VoicingFloor % 12) % 12 + 12) % 12;
            return note;
        }
        if (part.VoicingSize == 2)
        {
            var root = Place(0);
            // Built from the root alone, so the chord's third and any altered fifth are ignored.
            return [root, root + 7, root + 12];
        }
        var notes = chord.Tones.Select(Place).Order().ToList();
        // A triad is filled up with its lowest voiced note an octave higher, which is the root
        // only when the root is at the bottom.
        if (part.VoicingSize >= 4 && notes.Count < 4) notes.Add(notes[0] + 12);
        // At least three notes are kept, counted from the bottom, so a seventh chord at size 3
        // loses its highest note, whichever tone that is.
        return notes.Take(Math.Max(part.VoicingSize, 3)).ToArray();
    }
}
