using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Contracts.Ui;

/// <summary>Says where the keyboard and gamepad focus may go: the controls under one root, the screen on top.</summary>
public interface IFocusScope
{
    /// <summary>The object whose controls can take the focus; null while no screen is shown.</summary>
    GameObject? FocusRoot { get; }

    /// <summary>The control the focus goes to when the root changes; null for the first one.</summary>
    Component? DefaultFocus { get; }
}
