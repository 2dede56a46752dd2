using System.Collections;
using Assets.Common.Scripts.Components.Ui;
using Assets.Scripts.Constants;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// Base of every game screen. A screen hides itself when it first comes to life, so every screen
/// starts hidden; showing activates it, closing hides it and takes it out of the open layers.
/// </summary>
public abstract class BaseFawnstepLayerUi : BaseLayerUiComponent<UiLayerTypes>
{
    public override IEnumerator Show()
    {
        GameObject.SetActive(true);
        yield return null;
    }

    public override IEnumerator Close()
    {
        GameObject.SetActive(false);
        CloseCallback?.Invoke(this, true);
        yield return null;
    }

    protected override void Awake() => GameObject.SetActive(false);
}
