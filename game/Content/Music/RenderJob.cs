using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>The rendering of one built-in track, made when it is asked for and again after nobody played it for a while.</summary>
internal sealed class RenderJob(TrackScore score, int sampleRate) : ReusableClipSource
{
    protected override AudioClip? Make()
    {
        try
        {
            return TrackSynthesizer.Render(Arranger.Plan(score, sampleRate));
        }
        catch (Exception e)
        {
            // A fault in one track's description must not take the game down; the track just has no clip.
            Log.Error($"Music: the built-in track '{score.Title}' could not be rendered: {e}");
            return null;
        }
    }
}
