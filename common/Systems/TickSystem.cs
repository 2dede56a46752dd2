using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Timing;

namespace Assets.Common.Scripts.Systems;

/// <summary>
/// Runs the per-frame work of every registered tick listener, in registration order, each at its
/// own interval. The time above an interval is dropped when a listener runs.
/// </summary>
public sealed class TickSystem
{
    private readonly List<ITickSystemListener> listeners = new();
    private readonly List<IFixedTickSystemListener> fixedListeners = new();
    private readonly Dictionary<ITickSystemListener, float> intervals = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<ITickSystemListener> Listeners => listeners;

    public void Tick()
    {
        var deltaTime = Time.DeltaTime;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            var accumulated = intervals[listener] + deltaTime;
            intervals[listener] = accumulated;
            var interval = listener.Interval;
            if (interval.HasValue && accumulated >= interval.Value)
            {
                listener.TickWithInterval();
                intervals[listener] = 0f;
            }
        }
    }

    public void FixedTick()
    {
        for (var i = 0; i < fixedListeners.Count; i++) fixedListeners[i].FixedTick();
    }

    /// <summary>Rebuilds the listener lists from the container; every accumulated time restarts at 0.</summary>
    public void UpdateRegistrations()
    {
        fixedListeners.Clear();
        listeners.Clear();
        intervals.Clear();
        foreach (var instance in DiContainer.GetRegistrations())
        {
            if (instance is ITickSystemListener listener)
            {
                var known = intervals.ContainsKey(listener);
                intervals[listener] = 0f;
                if (!known) listeners.Add(listener);
            }

            if (instance is IFixedTickSystemListener fixedListener && !fixedListeners.Contains(fixedListener))
            {
                fixedListeners.Add(fixedListener);
            }
        }
    }
}
