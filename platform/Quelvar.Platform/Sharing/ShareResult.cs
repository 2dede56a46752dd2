namespace Quelvar.Platform.Sharing;

/// <summary>The answer to one share request: the outcome, the shared file and, without a handler, why.</summary>
public sealed record ShareResult(ShareOutcome Outcome, string FilePath, string? Reason = null);
