using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Catches every mouse button and key edge and every typed character as the window system delivers them.
/// raylib keeps only the latest button state per frame and queues keys apart from characters, so a click
/// whose press and release both arrive between two frames is invisible to it, and a Backspace typed between
/// two letters loses its place. This latch sits in front of raylib's own callbacks (which it still calls)
/// and keeps each edge, and the typed text in order, until the input source takes them.
/// </summary>
/// <remarks>The window library's callback setter is not exported, so it is found in the native library's
/// symbol table. Where that table is missing (a stripped build, other systems) the latch stays off and
/// input falls back to the sampled state.</remarks>
internal static unsafe class InputLatch
{
    private const int Buttons = 8;
    private const int Keys = 512;
    private const int Release = 0;
    private const int Repeat = 2;
    private static readonly bool[] Pressed = new bool[Buttons];
    private static readonly bool[] Released = new bool[Buttons];
    private static readonly bool[] KeyPressed = new bool[Keys];
    private static readonly bool[] KeyReleased = new bool[Keys];
    private static readonly System.Text.StringBuilder Typed = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> previousChar;

    /// <summary>True once the latch is in place for the open window.</summary>
    public static bool Active { get; private set; }

    /// <summary>Installs the latch on the open window; returns whether it took.</summary>
    public static bool Install()
    {
        if (Active)
        {
            return true;
        }

        try
        {
            var setters = FindCallbackSetters();
            if (setters is null)
            {
                return false;
            }

            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setters.Value.Button;
            var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)setters.Value.Key;
            var setChar = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)setters.Value.Char;
            previousButton = setButton(window, &OnButton);
            previousKey = setKey(window, &OnKey);
            previousChar = setChar(window, &OnChar);
            Active = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Drops the latch when its window closes (the callback dies with the window).</summary>
    public static void Reset()
    {
        Active = false;
        previousButton = null;
        previousKey = null;
        previousChar = null;
        Array.Clear(Pressed);
        Array.Clear(Released);
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Typed.Clear();
    }

    /// <summary>Whether the button went down since the last take, clearing the mark.</summary>
    public static bool TakePressed(int button) => Take(Pressed, button);

    /// <summary>Whether the button went up since the last take, clearing the mark.</summary>
    public static bool TakeReleased(int button) => Take(Released, button);

    /// <summary>Whether the key (by its native code) went down since the last take, clearing the mark.</summary>
    public static bool TakeKeyPressed(int key) => Take(KeyPressed, key);

    /// <summary>Whether the key went up since the last take, clearing the mark.</summary>
    public static bool TakeKeyReleased(int key) => Take(KeyReleased, key);

    /// <summary>Moves the text typed since the last take, edit keys included, into <paramref name="into"/>.</summary>
    public static void TakeText(System.Text.StringBuilder into)
    {
        into.Append(Typed);
        Typed.Clear();
    }

    private static bool Take(bool[] marks, int index)
    {
        if (index < 0 || index >= marks.Length || !marks[index])
        {
            return false;
        }

        marks[index] = false;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button >= 0 && button < Buttons)
        {
            // 1 is a press, 0 a release.
            (action == 0 ? Released : Pressed)[button] = true;
        }

        if (previousButton != null)
        {
            previousButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key >= 0 && key < Keys)
        {
            if (action == Release)
            {
                KeyReleased[key] = true;
            }
            else
            {
                if (action != Repeat)
                {
                    KeyPressed[key] = true;
                }

                // Edit keys type on the press and on each repeat, in line with the characters around them.
                var edit = (Raylib_cs.KeyboardKey)key switch
                {
                    Raylib_cs.KeyboardKey.Backspace => '\b',
                    Raylib_cs.KeyboardKey.Enter or Raylib_cs.KeyboardKey.KpEnter => '\n',
                    Raylib_cs.KeyboardKey.Tab => '\t',
                    _ => '\0',
                };
                if (edit != '\0')
                {
                    Typed.Append(edit);
                }
            }
        }

        if (previousKey != null)
        {
            previousKey(window, key, scancode, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        if (codepoint >= 32 && System.Text.Rune.IsValid(codepoint))
        {
            Typed.Append(char.ConvertFromUtf32((int)codepoint));
        }

        if (previousChar != null)
        {
            previousChar(window, codepoint);
        }
    }

    private static (nint Button, nint Key, nint Char)? FindCallbackSetters()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, "PollInputEvents");
        var path = MappedFileAt(anchor);
        if (path is null)
        {
            return null;
        }

        const string Button = "glfwSetMouseButtonCallback", Key = "glfwSetKeyCallback", Char = "glfwSetCharCallback";
        var symbols = ElfSymbols.Find(path, ["PollInputEvents", Button, Key, Char]);
        if (symbols.Count != 4)
        {
            return null;
        }

        var loadBase = (ulong)anchor - symbols["PollInputEvents"];
        return ((nint)(loadBase + symbols[Button]), (nint)(loadBase + symbols[Key]), (nint)(loadBase + symbols[Char]));
    }

    // The file mapped at an address, from the process's memory map.
    private static string? MappedFileAt(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }

            var range = parts[0].Split('-');
            var start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (at >= start && at < end)
            {
                var file = parts[5].Trim();
                return file.StartsWith('/') ? file : null;
            }
        }

        return null;
    }
}
