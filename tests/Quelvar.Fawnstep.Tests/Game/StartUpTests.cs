using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;

namespace Quelvar.Fawnstep.Tests.Game;

public class StartUpTests
{
    [Fact]
    public void StartUpReachesTheMainMenu()
    {
        using var host = new GameHost();
        host.StartUp();
        Assert.True(DiContainer.IsRegistered<GameState>());
        Assert.Contains(DiContainer.Resolve<UiLayersManager>().OpenedLayers, l => l.UiLayerType == Assets.Scripts.Constants.UiLayerTypes.MainMenuLayer);
    }
}
