namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>
/// The renders for play and the cache fill's render share one process-wide gate: a render for play in a test running
/// beside these would stop their fill's render and take the message they wait for. These tests run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MusicRenderCollection
{
    public const string Name = "Music renders";
}
