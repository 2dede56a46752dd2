namespace Quelvar.Platform.Raylib.Text;

/// <summary>The TrueType files found for the regular and (when there is one) the bold face.</summary>
public sealed record FontLocation(string RegularPath, string? BoldPath);
