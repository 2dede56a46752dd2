using Assets.Common.Scripts.Contracts.Systems;
using Quelvar.Platform.Input;

namespace Assets.Common.Scripts.Systems;

/// <summary>Offers the back key, in the frame it goes down, to its listeners in order until one consumes it.</summary>
public sealed class BackButtonSystem : TickSystemListener
{
    public BackButtonSystem() => Interval = 0f;

    /// <summary>The listeners, in the order they are asked; the composition root appends to it.</summary>
    public List<IBackButtonListener> Listeners { get; } = new();

    public override void TickWithInterval()
    {
        if (!DeviceInput.BackKeyDown) return;
        for (var i = 0; i < Listeners.Count; i++)
        {
            if (Listeners[i].ProcessBackButton()) return;
        }
    }
}
