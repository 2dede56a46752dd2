using System.Numerics;

namespace Quelvar.Platform.Input;

/// <summary>
/// Turns "this finger is down here" reports into phased touches: a finger first reported begins,
/// a reported finger that moved is moved (with its delta) or else stationary, a finger no longer
/// reported ends at its last position, a cancelled one is cancelled. Fingers keep the order in
/// which they went down.
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Finger> fingers = new();

    /// <summary>Reports a finger that is down this frame.</summary>
    public void Report(int fingerId, Vector2 position)
    {
        var index = IndexOf(fingerId);
        if (index < 0)
        {
            fingers.Add(new Finger { Id = fingerId, Position = position, Previous = position, Reported = true, IsNew = true });
            return;
        }

        var finger = fingers[index];
        finger.Position = position;
        finger.Reported = true;
        fingers[index] = finger;
    }

    /// <summary>Reports that a finger was lost (the window lost focus, the system took the touch).</summary>
    public void Cancel(int fingerId)
    {
        var index = IndexOf(fingerId);
        if (index < 0) return;
        var finger = fingers[index];
        finger.Cancelled = true;
        fingers[index] = finger;
    }

    public bool IsDown(int fingerId) => IndexOf(fingerId) >= 0;

    /// <summary>Writes this frame's touches into <paramref name="state"/> and forgets lifted fingers.</summary>
    public void Flush(InputState state)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (finger.Cancelled) phase = TouchPhase.Canceled;
            else if (!finger.Reported) phase = TouchPhase.Ended;
            else if (finger.IsNew) phase = TouchPhase.Began;
            else
            {
                delta = finger.Position - finger.Previous;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            state.AddTouch(new Touch(finger.Id, phase, finger.Position, delta));
            finger.Previous = finger.Position;
            finger.IsNew = false;
            finger.Reported = false;
            finger.Done = phase is TouchPhase.Ended or TouchPhase.Canceled;
            fingers[i] = finger;
        }

        fingers.RemoveAll(static f => f.Done);
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == fingerId) return i;
        }

        return -1;
    }

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public bool Reported;
        public bool IsNew;
        public bool Cancelled;
        public bool Done;
    }
}
