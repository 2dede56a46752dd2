namespace Assets.Common.Scripts.Contracts;

/// <summary>Per-frame work of a service, run by the tick system every <see cref="Interval"/> seconds.</summary>
public interface ITickSystemListener
{
    /// <summary>Seconds between runs: null never runs, 0 runs every frame. Read every frame.</summary>
    float? Interval { get; }

    void TickWithInterval();
}
