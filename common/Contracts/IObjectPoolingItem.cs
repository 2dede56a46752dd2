namespace Assets.Common.Scripts.Contracts;

/// <summary>A pooled component; <see cref="Released"/> is true while it sits idle in the pool.</summary>
public interface IObjectPoolingItem
{
    bool Released { get; set; }
}
