using System.Collections;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Components.Loading;

/// <summary>Hands over from a light first scene to the scene of <see cref="SceneIndex"/>, half a second after it is created.</summary>
public sealed class LoadingSceneComponent : Component
{
    public int SceneIndex { get; set; }

    protected override void Awake() => StartCoroutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSeconds(0.5f);
        SceneLoader.LoadScene(SceneIndex);
    }
}
