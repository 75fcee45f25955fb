using System.Numerics;
using LaneSiege.Engine.Input;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard as the engine's input source. raylib samples devices when a frame is
/// presented, so a read between two frames sees what happened during the last one; the <see cref="InputLatch"/>
/// adds the edges and text that fell between two samples, in order.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, Key> ByNative = Keys.ToDictionary(k => k.Native, k => k.Key);
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly HashSet<Key> countedByState = [];

    /// <inheritdoc />
    public void Read(InputSnapshot snapshot)
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        snapshot.MousePosition = Raylib_cs.Raylib.IsCursorOnScreen() ? new Vector2(mouse.X, height - mouse.Y) : new Vector2(-1, -1);
        snapshot.Scroll = Raylib_cs.Raylib.GetMouseWheelMove();

        for (var b = 0; b < Buttons.Length && b < InputSnapshot.ButtonCount; b++)
        {
            var native = Buttons[b];
            snapshot.SetButton(b, Raylib_cs.Raylib.IsMouseButtonDown(native));
            // The latch sees a press and release that both fell between two frames; the state alone does not.
            var latchedPress = InputLatch.TakePressed((int)native);
            var latchedRelease = InputLatch.TakeReleased((int)native);
            if (latchedPress || Raylib_cs.Raylib.IsMouseButtonPressed(native))
            {
                snapshot.MarkButtonPressed(b);
            }

            if (latchedRelease || Raylib_cs.Raylib.IsMouseButtonReleased(native))
            {
                snapshot.MarkButtonReleased(b);
            }
        }

        if (InputLatch.Active)
        {
            ReadLatchedKeys(snapshot);
            return;
        }

        foreach (var (key, native) in Keys)
        {
            snapshot.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
            var pressed = Raylib_cs.Raylib.IsKeyPressed(native);
            if (pressed)
            {
                snapshot.MarkKeyPressed(key);
            }

            if (Raylib_cs.Raylib.IsKeyReleased(native))
            {
                snapshot.MarkKeyReleased(key);
            }

            // Edit keys type their character on the press and on each keyboard repeat.
            var edit = InputSnapshot.EditCharacter(key);
            if (edit != '\0' && (pressed || Raylib_cs.Raylib.IsKeyPressedRepeat(native)))
            {
                snapshot.Text.Append(edit);
            }
        }

        // raylib keeps only the latest key state but queues every press, so a key pressed and released
        // within one frame, or pressed twice, shows up only in the queue. The first queued press of a key
        // that the state already reports as pressed is that same press.
        countedByState.Clear();
        for (var native = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed())
        {
            if (!ByNative.TryGetValue(native, out var key))
            {
                continue;
            }

            if (snapshot.WasKeyPressed(key) && countedByState.Add(key))
            {
                continue;
            }

            snapshot.MarkKeyPressed(key);
            if (!snapshot.IsKeyHeld(key))
            {
                snapshot.MarkKeyReleased(key);
            }

            var edit = InputSnapshot.EditCharacter(key);
            if (edit != '\0')
            {
                snapshot.Text.Append(edit);
            }
        }

        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c >= 32 && System.Text.Rune.IsValid(c))
            {
                snapshot.Text.Append(char.ConvertFromUtf32(c));
            }
        }
    }

    // Keys and text as the latch caught them: every edge, and the typed text in the order it was typed.
    private static void ReadLatchedKeys(InputSnapshot snapshot)
    {
        foreach (var (key, native) in Keys)
        {
            snapshot.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
            if (InputLatch.TakeKeyPressed((int)native) || Raylib_cs.Raylib.IsKeyPressed(native))
            {
                snapshot.MarkKeyPressed(key);
            }

            if (InputLatch.TakeKeyReleased((int)native) || Raylib_cs.Raylib.IsKeyReleased(native))
            {
                snapshot.MarkKeyReleased(key);
            }
        }

        InputLatch.TakeText(snapshot.Text);
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            table.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.D0; k <= Key.D9; k++)
        {
            table.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. table];
    }
}
