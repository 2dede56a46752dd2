namespace Assets.Scripts.Contexts;

/// <summary>The screens of the game.</summary>
public sealed class UiLayersSubContext
{
}
