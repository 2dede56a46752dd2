using Assets.Common.Scripts.Coroutines.Bases;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Coroutines;

/// <summary>Creates routine builders bound to one host.</summary>
public sealed class CoroutineFactory(Component host)
{
    private readonly Component host = host;

    public ICoroutineBuilder Create() => new CoroutineBuilder(host);
}
