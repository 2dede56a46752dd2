using System.Numerics;

namespace Quelvar.Platform.Scene;

/// <summary>
/// A prototype built by a function. Every copy is a fresh build that takes the template's
/// transform values; it is built inactive and then activated, so its creation callbacks see a
/// complete object.
/// </summary>
public sealed class GameObjectTemplate
{
    private readonly Action<GameObject> build;

    public GameObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Whether copies start active.</summary>
    public bool Active { get; set; } = true;

    public GameObject Instantiate(Transform? parent = null)
    {
        var copy = new GameObject(Name, parent, active: false);
        copy.Transform.LocalPosition = LocalPosition;
        copy.Transform.LocalRotation = LocalRotation;
        copy.Transform.LocalScale = LocalScale;
        build(copy);
        if (Active) copy.SetActive(true);
        return copy;
    }

    /// <summary>Builds a copy and returns its component of kind <typeparamref name="T"/>.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");
}
