using System.Globalization;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Models.Pooling;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Systems;

/// <summary>
/// Keeps idle copies of templates, keyed by component type, parked inactive under one container.
/// Idle objects are handed out oldest first.
/// </summary>
public sealed class ObjectPoolingSystem
{
    private readonly Dictionary<Type, ObjectPoolingSettings> settings = new();
    private readonly Transform container;
    private readonly Dictionary<Type, List<Component>> items = new();

    public ObjectPoolingSystem(Transform container) => this.container = container;

    public void Register<T>(ObjectPoolingSettings poolSettings) where T : Component, IObjectPoolingItem
    {
        if (settings.ContainsKey(typeof(T))) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "'{0}' is already registered", typeof(T).FullName));
        settings[typeof(T)] = poolSettings;
    }

    /// <summary>Adds a full set of idle copies, whatever is idle already.</summary>
    public void Fill<T>(GameObjectTemplate template) where T : Component, IObjectPoolingItem
    {
        if (!settings.TryGetValue(typeof(T), out var poolSettings)) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Type '{0}' has no settings", typeof(T).FullName));
        var list = IdleList<T>();
        for (var i = 0; i < poolSettings.MaxItemsCount; i++)
        {
            var copy = template.Instantiate<T>();
            copy.Released = true;
            copy.GameObject.SetActive(false);
            copy.Transform.SetParent(container, false);
            list.Add(copy);
        }
    }

    /// <summary>An active object from the idle list (or a new copy) under <paramref name="parent"/>, placed like the template.</summary>
    public T Get<T>(GameObjectTemplate template, Transform? parent) where T : Component, IObjectPoolingItem
    {
        T item;
        if (items.TryGetValue(typeof(T), out var list) && list.Count > 0)
        {
            item = (T)list[0];
            list.RemoveAt(0);
        }
        else
        {
            item = template.Instantiate<T>();
        }

        item.GameObject.SetActive(true);
        item.Transform.SetParent(parent, false);
        item.Transform.LocalPosition = template.LocalPosition;
        item.Transform.LocalScale = template.LocalScale;
        item.Released = false;
        return item;
    }

    /// <summary>Takes an object back; above the limit it is destroyed instead of kept.</summary>
    public void Release<T>(T item) where T : Component, IObjectPoolingItem
    {
        item.GameObject.SetActive(false);
        item.Transform.SetParent(container, false);
        if (items.TryGetValue(typeof(T), out var existing) && settings.TryGetValue(typeof(T), out var poolSettings) && existing.Count > poolSettings.MaxItemsCount)
        {
            GameObject.Destroy(item.GameObject);
            return;
        }

        IdleList<T>().Add(item);
        item.Released = true;
        if (item is IObjectPoolingWithStateItem stateful) stateful.Release();
    }

    /// <summary>How many idle objects of a kind the pool holds.</summary>
    public int IdleCount<T>() => items.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    private List<Component> IdleList<T>()
    {
        if (!items.TryGetValue(typeof(T), out var list))
        {
            list = new List<Component>();
            items[typeof(T)] = list;
        }

        return list;
    }
}
