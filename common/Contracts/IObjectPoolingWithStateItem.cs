namespace Assets.Common.Scripts.Contracts;

/// <summary>A pooled component that resets its own state once it is back in the pool.</summary>
public interface IObjectPoolingWithStateItem : IObjectPoolingItem
{
    void Release();
}
