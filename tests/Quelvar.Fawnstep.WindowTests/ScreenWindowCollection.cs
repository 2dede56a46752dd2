namespace Quelvar.Fawnstep.WindowTests;

/// <summary>The window tests share one window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenWindowCollection : ICollectionFixture<ScreenWindowFixture>
{
    public const string Name = "Screen window";
}
