namespace Quelvar.Platform.Ui;

/// <summary>The pictures the backend draws as vector shapes, so no image files are needed.</summary>
public enum IconKind
{
    None,
    Crystal,
    Star,
    Play,
    Pause,
    Home,
    Restart,
    Share,
    Gear,
    Trophy,
    ArrowLeft,
    ArrowRight,
    Close,
    SoundOn,
    SoundOff,
    Check,
    Circle,
}
