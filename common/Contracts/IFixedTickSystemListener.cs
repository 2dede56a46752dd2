namespace Assets.Common.Scripts.Contracts;

/// <summary>Work run once per fixed physics step.</summary>
public interface IFixedTickSystemListener
{
    void FixedTick();
}
