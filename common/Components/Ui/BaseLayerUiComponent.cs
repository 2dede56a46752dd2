using System.Collections;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Components.Ui;

/// <summary>
/// Base of every screen (UI layer). The layer manager initialises a layer at every opening (so the
/// composition root skips it), then shows it; <see cref="CloseCallback"/> and <see cref="Argument"/>
/// are set at every opening and stay set after a close.
/// </summary>
public abstract class BaseLayerUiComponent<TUiLayerType> : Component, IManuallyInitializable, IInitializable
    where TUiLayerType : struct, Enum
{
    protected MessagingHub? messagingHub;

    /// <summary>True: this is a template and every opening shows a fresh copy built by <see cref="Template"/>.</summary>
    public bool IsTemplate { get; set; }

    /// <summary>The prototype that builds a copy of a template layer.</summary>
    public GameObjectTemplate? Template { get; set; }

    public TUiLayerType UiLayerType { get; set; }

    /// <summary>Whether a close that is not forced (back key, toggle) may close the layer.</summary>
    public bool IsCloseable { get; set; }

    public Action<BaseLayerUiComponent<TUiLayerType>, bool>? CloseCallback { get; set; }

    public object? Argument { get; set; }

    /// <summary>The control that takes the keyboard and gamepad focus when this screen comes on top; null for its first control.</summary>
    public virtual Component? DefaultFocus => null;

    public abstract IEnumerator Show();

    public abstract IEnumerator Close();

    /// <summary>Resolves the hub, then waits one frame; a screen runs this to its end before its own work.</summary>
    public virtual IEnumerator Initialize()
    {
        messagingHub = DiContainer.Resolve<MessagingHub>();
        yield return null;
    }
}
