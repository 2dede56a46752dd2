namespace Assets.Scripts.Constants;

/// <summary>Where the camera looks from.</summary>
public enum CameraStates
{
    Menu = 0,
    Level = 1,
}
