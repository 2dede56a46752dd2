using System.Diagnostics.CodeAnalysis;

// The window's state lives in the native library, but it belongs to the host that opened it.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~P:Quelvar.Platform.Raylib.RaylibHost.IsFullscreen", Justification = "State of the window this host opened.")]
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~P:Quelvar.Platform.Raylib.RaylibHost.Frame", Justification = "State of the window this host opened.")]
