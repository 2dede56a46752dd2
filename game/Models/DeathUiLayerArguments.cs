namespace Assets.Scripts.Models;

/// <summary>Argument of the continue offer; the screen reads the run's values from the level state.</summary>
public sealed class DeathUiLayerArguments
{
    public int Score { get; set; }

    public float Percentage { get; set; }
}
