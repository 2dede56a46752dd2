using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Input;

/// <summary>
/// The keys pressed since the last frame, in order, read from raylib's press queue once a frame:
/// a key tapped and let go between two frames is in the queue although it is no longer down.
/// raylib fills its queue when a frame is presented and empties it at the next one, so the window
/// copies it right after presenting and every reader of the next frame shares the copy.
/// </summary>
internal static class KeyPresses
{
    private static readonly List<KeyboardKey> pressed = new();
    /// <summary>How often <paramref name="key"/> went down since the last frame.</summary>
    public static int Count(KeyboardKey key)
    {
        var count = 0;
        foreach (var k in pressed)
        {
            if (k == key) count++;
        }

        return count;
    }

    /// <summary>Copies raylib's queue; called once a frame, right after the frame was presented.</summary>
    public static void Read()
    {
        pressed.Clear();
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) pressed.Add((KeyboardKey)key);
    }
}
