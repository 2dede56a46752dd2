namespace Quelvar.Platform.Services;

/// <summary>The public profile of one player.</summary>
public sealed record UserProfile(string Id, string UserName);
