using System.Collections;
using Quelvar.Platform.Routines;

namespace Quelvar.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle methods:
/// <see cref="Awake"/> once when the object is first active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> at every activation change, <see cref="Start"/> once before the first
/// frame in which the component is active, <see cref="Update"/>, <see cref="LateUpdate"/> and
/// <see cref="FixedUpdate"/> while active, and <see cref="OnDestroy"/> when a destruction takes
/// effect at the end of the frame, only if <see cref="Awake"/> ran.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Switches the per-frame callbacks of this one component on or off.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.Scene.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    /// <summary>True between the calls of <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    internal bool IsLive { get; set; }

    internal bool IsDestroyed { get; set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a routine hosted on this component; its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Core.Engine.Current.Routines.Start(this, routine);

    /// <summary>Stops a routine; it is never stepped again. A null or ended handle is ignored.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) Core.Engine.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Core.Engine.Current.Routines.StopAll(this);

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
