using System.Numerics;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the level's display while playing: the screen itself holds nothing to touch, so drags
/// reach the steering area below it; the score is a 3D text above the lanes, in view of the
/// level camera, shown and hidden with the screen.
/// </summary>
public static class LevelHudScreenBuilder
{
    // The score floats over the middle lane, ahead of the ball, facing the level camera behind it.
    public static readonly Vector3 ScorePosition = new(0f, 5.1f, 12f);
    public const float ScoreFontSize = 1.7f;
    private static readonly Color ScoreColor = Color.White.WithAlpha(0.92f);

    public static LevelUiLayer Build(RectTransform canvas) =>
        Screen(canvas, "LevelUi", UiLayerTypes.LevelUiLayer, closeable: false, _ =>
            new LevelUiLayer { Score = BuildScore() });

    private static GameObject BuildScore()
    {
        var score = new GameObject("Score", active: false);
        score.Transform.Position = ScorePosition;
        var text = score.AddComponent(new Text3D { Text = "0", FontSize = ScoreFontSize, Bold = true, Color = ScoreColor });
        score.AddComponent(new ScoreComponent { ScoreText = text });
        return score;
    }
}
