/*
 * Checks the helper that lists the objects under the pointer, using two stacked boxes and two
 * fingers. The hit position comes from scripted input, so the bed must be stepped after a press
 * and before the helper is asked.
 */
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.InputSystem;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.Helpers;
using Quelvar.Platform.Core;

namespace Quelvar.Common.Tests.Ui;

public class UiHelperTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();

    [Fact]
    public void TheHitTestRunsAtTheFirstTouchAndKeepsActiveObjectsOnly()
    {
        var back = bed.Box<BlockingInputComponent>("back", 0, 0, 1080, 1920);
        var button = bed.Box<SimpleButton>("button", 100, 100, 200, 200);
        // Without a touch the result is an empty list, not an error.
        Assert.Empty(UiHelper.GetCurrentlyHoverdObjects());
        Assert.False(UiHelper.IsPointerOverUIObject(back.GameObject));

        bed.Input.Press(150, 150).Press(900, 900, fingerId: 1);
        bed.Step();

        // Front first. The second finger, at (900, 900), is over "back" alone and does not affect
        // the list.
        Assert.Equal(new[] { button.GameObject, back.GameObject }, UiHelper.GetCurrentlyHoverdObjects());
        Assert.Equal(new ITouchSubscriber[] { button, back }, UiHelper.GetCurrentlyHoverdObjects<ITouchSubscriber>());
        Assert.Equal(new[] { button }, UiHelper.GetCurrentlyHoverdObjects<SimpleButton>());
        Assert.True(UiHelper.IsPointerOverUIObject(button.GameObject));

        button.GameObject.SetActive(false);
        // No step in between: inactive objects drop out as soon as the helper is asked again.
        Assert.Equal(new[] { back.GameObject }, UiHelper.GetCurrentlyHoverdObjects());
        Assert.False(UiHelper.IsPointerOverUIObject(button.GameObject));
    }
}
