using System.Diagnostics.CodeAnalysis;

// A particle is a value in a buffer that the effect updates in place every frame.
[assembly: SuppressMessage("Design", "CA1051", Scope = "type", Target = "~T:Quelvar.Platform.Rendering.Particle", Justification = "Updated in place in the particle buffer.")]

// These names are the primitive types they stand for: the animator's parameter kinds and the
// stored format's member types.
[assembly: SuppressMessage("Naming", "CA1720", Scope = "type", Target = "~T:Quelvar.Platform.Animation.AnimatorParameterType", Justification = "Named after the parameter types.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "type", Target = "~T:Quelvar.Platform.Nrbf.NrbfValueKind", Justification = "Named after the format's primitive types.")]
[assembly: SuppressMessage("Naming", "CA1720", Scope = "type", Target = "~T:Quelvar.Platform.Nrbf.NrbfValue", Justification = "Named after the format's primitive types.")]

// It is a queue: work posted from any thread and drained on the main thread.
[assembly: SuppressMessage("Naming", "CA1711", Scope = "type", Target = "~T:Quelvar.Platform.Threading.MainThreadQueue", Justification = "It is a queue.")]

// Engine-style API: a component stops the routines it started, as it starts them.
[assembly: SuppressMessage("Performance", "CA1822", Scope = "member", Target = "~M:Quelvar.Platform.Scene.Component.StopCoroutine(Quelvar.Platform.Routines.Routine)", Justification = "Pairs with the instance StartCoroutine.")]

// Pointer is the mouse or a finger, not a pointer type.
[assembly: SuppressMessage("Naming", "CA1720", Scope = "type", Target = "~T:Quelvar.Platform.Input.InputDevice", Justification = "Pointer names the mouse or touch device.")]
