namespace Quelvar.Platform.Scene;

/// <summary>
/// A named scene object with a transform and components. It is active in the hierarchy when it
/// and all its ancestors are active. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();

    /// <summary>Creates an object in the current scene, at its roots or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
        : this(SceneRegistry.CurrentOrThrow(), name, parent, active)
    {
    }

    internal GameObject(Scene scene, string name, Transform? parent, bool active)
    {
        Scene = scene;
        Name = name ?? string.Empty;
        ActiveSelf = active;
        Transform = new Transform(this);
        scene.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, false);
        else RefreshActiveInHierarchy();
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf { get; private set; }

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>False once a destruction has taken effect.</summary>
    public bool Exists => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    internal bool IsPendingDestroy { get; set; }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller; it wakes at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject is not null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.GameObject.Name}'.");
        component.GameObject = this;
        components.Add(component);
        if (ActiveInHierarchy) Scene.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match) return match;
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match) results.Add(match);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Components of a kind on this object and all its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed || gameObject.IsPendingDestroy) return;
        gameObject.IsPendingDestroy = true;
        gameObject.Scene.QueueDestroy(gameObject);
    }

    /// <summary>Keeps the object (a root) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject) => gameObject.Scene.MarkPersistent(gameObject);

    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        var active = ActiveSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (active == ActiveInHierarchy) return;
        ActiveInHierarchy = active;
        for (var i = 0; i < components.Count; i++)
        {
            if (!active) Scene.RefreshComponent(components[i]);
            else if (ActiveInHierarchy) Scene.Wake(components[i]);
        }

        if (!active) Core.Engine.CurrentOrNull?.Routines.StopAll(this);

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(results, includeInactive);
    }
}
