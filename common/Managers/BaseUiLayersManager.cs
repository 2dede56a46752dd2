using System.Collections;
using Assets.Common.Scripts.Components.Ui;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.Contracts.Ui;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.Messaging;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// Owns the open screens: a list in opening order whose last element is the top layer. Opening
/// runs a layer's initialise and show routines one after the other on the routine factory and puts
/// the layer on top at once; a direct close hides and forgets it at once; the back key goes to the
/// top layer. The same layer may be opened twice and is then in the list twice.
/// </summary>
public abstract class BaseUiLayersManager<TUiLayerType> : MessagingSubscriber, IUiLayersManager, IBackButtonListener, IFocusScope
    where TUiLayerType : struct, Enum
{
    protected readonly List<BaseLayerUiComponent<TUiLayerType>> openedLayers = new();
    protected readonly CoroutineFactory coroutineFactory;

    // A stamp per opening of each open layer, so that a close scheduled for one opening never
    // hides the same layer opened again before the close ran (a start screen re-opened by a
    // second start while the first one's close-all is still under way).
    private readonly Dictionary<BaseLayerUiComponent<TUiLayerType>, int> openings = new();
    private int lastOpening;

    protected BaseUiLayersManager(CoroutineFactory coroutineFactory, MessagingHub messagingHub, IReadOnlyList<string> subscribedMessages)
        : base(messagingHub, subscribedMessages)
    {
        this.coroutineFactory = coroutineFactory;
    }

    /// <summary>The open layers, bottom first.</summary>
    public IReadOnlyList<BaseLayerUiComponent<TUiLayerType>> OpenedLayers => openedLayers;

    /// <summary>The keyboard and gamepad focus stays on the top layer, as the back key does.</summary>
    public GameObject? FocusRoot => openedLayers.Count > 0 ? openedLayers[^1].GameObject : null;

    public Component? DefaultFocus => openedLayers.Count > 0 ? openedLayers[^1].DefaultFocus : null;

    /// <summary>
    /// Gives the key to the top layer: a back-key listener handles it, otherwise a closeable top
    /// layer is closed. Consumed whenever a layer is open.
    /// </summary>
    public virtual bool ProcessBackButton()
    {
        if (openedLayers.Count == 0) return false;
        var top = openedLayers[^1];
        if (top is IBackButtonListener listener) listener.ProcessBackButton();
        else if (top.IsCloseable) Close(top, false);
        return true;
    }

    /// <summary>Opens a layer (a fresh copy for a template) and returns it, on top and in the list while its initialisation runs.</summary>
    public virtual BaseLayerUiComponent<TUiLayerType> Open(TUiLayerType menuType, object? argument = null)
    {
        var layer = GetUiLayerByType(menuType);
        if (layer.IsTemplate) layer = CopyOf(layer);
        else layer.GameObject.SetActive(true);

        layer.CloseCallback = Close;
        layer.Argument = argument;
        openings[layer] = ++lastOpening;
        coroutineFactory.Create().Add(layer.Initialize).Add(layer.Show).Run();
        openedLayers.Add(layer);
        layer.Transform.SetAsLastSibling();
        return layer;
    }

    public abstract BaseLayerUiComponent<TUiLayerType> GetUiLayerByType(TUiLayerType uiLayerType);

    /// <summary>Hides and forgets a layer at once, without its close routine; a layer that is not closeable needs <paramref name="force"/>.</summary>
    public virtual void Close(BaseLayerUiComponent<TUiLayerType> activeLayerUi, bool force = false)
    {
        if (!activeLayerUi.IsCloseable && !force) return;
        var gameObject = activeLayerUi.GameObject;
        if (gameObject.Exists)
        {
            gameObject.SetActive(false);
            if (activeLayerUi.IsTemplate) GameObject.Destroy(gameObject);
        }

        openedLayers.Remove(activeLayerUi);
        if (!openedLayers.Contains(activeLayerUi)) openings.Remove(activeLayerUi);
    }

    /// <summary>
    /// Runs, one after the other, the close routine and a direct close of every open layer that is
    /// closeable (or all of them when <paramref name="forced"/>), bottom layer first.
    /// </summary>
    protected void CloseAll(bool forced)
    {
        var builder = coroutineFactory.Create();
        foreach (var layer in openedLayers)
        {
            if (!layer.IsCloseable && !forced) continue;
            var opening = openings.GetValueOrDefault(layer);
            builder.Add(() => CloseOpening(layer, opening, forced));
        }

        builder.Run();
    }

    /// <summary>Runs the close routine of the first open layer of the type, then closes it by force; nothing when none is open.</summary>
    protected void CloseByType(TUiLayerType uiLayerType)
    {
        var layer = FindOpened(uiLayerType);
        if (layer is null) return;
        var opening = openings.GetValueOrDefault(layer);
        coroutineFactory.Create().Add(() => CloseOpening(layer, opening, true)).Run();
    }

    /// <summary>Closes the first open layer of the type at once when it is closeable, or opens one when none is open.</summary>
    protected void Toggle(TUiLayerType uiLayerType, object? arguments)
    {
        var layer = FindOpened(uiLayerType);
        if (layer is not null) Close(layer, false);
        else Open(uiLayerType, arguments);
    }

    protected BaseLayerUiComponent<TUiLayerType>? FindOpened(TUiLayerType uiLayerType)
    {
        foreach (var layer in openedLayers)
        {
            if (EqualityComparer<TUiLayerType>.Default.Equals(layer.UiLayerType, uiLayerType)) return layer;
        }

        return null;
    }

    // The layer's close routine, then a direct close, unless the layer was closed and opened again meanwhile.
    private IEnumerator CloseOpening(BaseLayerUiComponent<TUiLayerType> layer, int opening, bool force)
    {
        if (!IsOpening(layer, opening)) yield break;
        yield return layer.Close();
        if (IsOpening(layer, opening)) Close(layer, force);
    }

    private bool IsOpening(BaseLayerUiComponent<TUiLayerType> layer, int opening) =>
        openings.TryGetValue(layer, out var current) ? current == opening : opening == 0;

    private static BaseLayerUiComponent<TUiLayerType> CopyOf(BaseLayerUiComponent<TUiLayerType> layer)
    {
        var template = layer.Template ?? throw new InvalidOperationException($"Layer '{layer.Name}' is a template without a prototype to copy.");
        return template.Instantiate<BaseLayerUiComponent<TUiLayerType>>(null);
    }
}
