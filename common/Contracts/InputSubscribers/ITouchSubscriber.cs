namespace Assets.Common.Scripts.Contracts.InputSubscribers;

/// <summary>A scene object that takes part in touch dispatch.</summary>
public interface ITouchSubscriber
{
    /// <summary>True stops a began or ended touch from reaching the subscribers under this one.</summary>
    bool BlockInput { get; set; }
}
