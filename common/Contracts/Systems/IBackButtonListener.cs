namespace Assets.Common.Scripts.Contracts.Systems;

/// <summary>Offered the device's back key.</summary>
public interface IBackButtonListener
{
    /// <summary>Returns true when the key was consumed, so no later listener sees it.</summary>
    bool ProcessBackButton();
}
