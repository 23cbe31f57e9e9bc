using Raylib_cs;

namespace WellGarden.Desktop;

/// <summary>
/// The keys pressed since the last frame, from the window's queue of presses: a key pressed and let go
/// within one frame still counts, as a quick click does.
/// </summary>
public static class Keys
{
    private static readonly List<KeyboardKey> Now = new(16);

    /// <summary>Reads this frame's presses; once a frame, before anything asks.</summary>
    public static void Poll()
    {
        Now.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Now.Add((KeyboardKey)k);
    }

    public static bool Pressed(KeyboardKey key) => Now.Contains(key);

    public static bool Alt => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
