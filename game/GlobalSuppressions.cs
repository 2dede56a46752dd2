using System.Diagnostics.CodeAnalysis;

// The stored settings and state are written by field name; the player's flag is part of its
// engine-style scene values.
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Scripts.Models.GameSettings", Justification = "Stored by field name in the settings file.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Scripts.Models.GameState", Justification = "Stored by field name in the save file.")]
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Assets.Scripts.Components.Go.PlayerComponent", Justification = "Engine-style scene value the level manager sets.")]

// A track's identifier is a digest of its library path, not a secret: any stable hash would do,
// and changing it would orphan every stored identifier.
[assembly: SuppressMessage("Security", "CA5351", Scope = "member", Target = "~M:Assets.Scripts.Content.Music.UserLibrary.UserTrackId.Of(System.String)~System.String", Justification = "Identifier digest, not security.")]
