using Assets.Common.Scripts.Contracts;

namespace Assets.Common.Scripts.Systems;

/// <summary>Base of tick listeners with a settable interval (none by default: never ticked).</summary>
public abstract class TickSystemListener : ITickSystemListener
{
    public virtual float? Interval { get; set; }

    public abstract void TickWithInterval();
}
