using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Components;

/// <summary>
/// Keeps at most one object per concrete type alive across scene loads. A later instance of a
/// type already kept blanks its object's name and destroys it, even after the kept one is gone.
/// The kept types belong to the current engine context.
/// </summary>
public abstract class UndDestroyableComponent : Component
{
    protected override void Awake()
    {
        var type = GetType();
        var keptTypes = EngineContext.Current.Part<KeptTypes>().Types;
        lock (keptTypes)
        {
            if (keptTypes.Contains(type))
            {
                GameObject.Name = string.Empty;
                GameObject.Destroy(GameObject);
                return;
            }

            keptTypes.Add(type);
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    private sealed class KeptTypes
    {
        public HashSet<Type> Types { get; } = new();
    }
}
