namespace Assets.Common.Scripts.Contracts;

/// <summary>Marks the manager of the open screens.</summary>
public interface IUiLayersManager
{
}
