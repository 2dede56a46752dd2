using Quelvar.Testing;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

/// <summary>One window per process, and the engine is process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
