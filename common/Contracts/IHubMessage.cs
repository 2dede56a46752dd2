namespace Assets.Common.Scripts.Contracts;

/// <summary>Marker of every hub message; its hub key is its class's short name.</summary>
public interface IHubMessage
{
}
