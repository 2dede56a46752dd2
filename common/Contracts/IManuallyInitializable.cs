namespace Assets.Common.Scripts.Contracts;

/// <summary>Marks an <see cref="IInitializable"/> that its owner initialises instead of the composition root (the screens).</summary>
public interface IManuallyInitializable
{
}
