using System.Collections;

namespace Assets.Common.Scripts.Contracts;

/// <summary>A scene component with an initialisation routine, run once by the composition root at start-up.</summary>
public interface IInitializable
{
    IEnumerator Initialize();
}
