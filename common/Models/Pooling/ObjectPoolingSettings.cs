namespace Assets.Common.Scripts.Models.Pooling;

/// <summary>How many copies a pool fills, and how many idle ones it keeps.</summary>
public sealed class ObjectPoolingSettings
{
    public int MaxItemsCount { get; set; }
}
