namespace Quelvar.Platform.Services;

/// <summary>One stored copy of a saved game as the local database holds it.</summary>
internal sealed record SavedGameRow(long Id, string Name, long Revision, TimeSpan PlayedTime, DateTime ModifiedUtc);
