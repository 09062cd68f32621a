namespace Prattfeld.Engine;

/// <summary>
/// The keys of each keyboard seat: up, down, left, right, action and a second action key, as
/// the window's key codes. The host reads them every frame; the settings panel changes them.
/// A key belongs to one seat and one action at a time, so two players never share a key; the
/// second action key is the one that gives way: taking it leaves that seat without one.
/// </summary>
public sealed class KeyBindings
{
    public const int Up = 0, Down = 1, Left = 2, Right = 3, Action = 4, Spare = 5, ActionCount = 6;

    /// <summary>No key: a second action key that was taken for something else.</summary>
    public const int None = 0;
    public const int Seats = 4;

    /// <summary>The four zones, far apart on the keyboard so four people fit.</summary>
    public static readonly int[][] Defaults =
    [
        [KeyCodes.W, KeyCodes.S, KeyCodes.A, KeyCodes.D, KeyCodes.LeftShift, KeyCodes.Q],
        [KeyCodes.ArrowUp, KeyCodes.ArrowDown, KeyCodes.ArrowLeft, KeyCodes.ArrowRight, KeyCodes.RightControl, KeyCodes.RightShift],
        [KeyCodes.I, KeyCodes.K, KeyCodes.J, KeyCodes.L, KeyCodes.H, KeyCodes.U],
        [KeyCodes.Kp8, KeyCodes.Kp5, KeyCodes.Kp4, KeyCodes.Kp6, KeyCodes.Kp0, KeyCodes.KpEnter],
    ];

    /// <summary>Keys the window keeps for itself (back, pause, fullscreen, screenshot, menus).</summary>
    public static readonly int[] Reserved = [KeyCodes.Escape, KeyCodes.F11, KeyCodes.F12, KeyCodes.Enter, KeyCodes.Backspace, KeyCodes.P];

    private readonly int[][] keys = new int[Seats][];

    public KeyBindings()
    {
        for (int s = 0; s < Seats; s++) keys[s] = (int[])Defaults[s].Clone();
    }

    /// <summary>Grows whenever a key changes, so the host and the screens know to look again.</summary>
    public int Version { get; private set; }

    /// <summary>The key of a seat's action; seats count from 1.</summary>
    public int Get(int seat, int action) => keys[seat - 1][action];

    /// <summary>True while a seat plays on its default keys (numpad 2 also moves seat 4 down then).</summary>
    public bool IsDefault(int seat) => keys[seat - 1].AsSpan().SequenceEqual(Defaults[seat - 1]);

    /// <summary>Where a key is in use, or (0, -1) when it is free.</summary>
    public (int seat, int action) Owner(int key)
    {
        if (key == None) return (0, -1);
        for (int s = 0; s < Seats; s++)
            for (int a = 0; a < ActionCount; a++)
                if (keys[s][a] == key) return (s + 1, a);
        return (0, -1);
    }

    /// <summary>Gives a seat's action a new key; refused when another action has it or the window keeps it.</summary>
    public bool TrySet(int seat, int action, int key)
    {
        if (key <= 0 || Array.IndexOf(Reserved, key) >= 0) return false;
        var (s, a) = Owner(key);
        if (s != 0 && (s != seat || a != action))
        {
            if (a != Spare) return false;
            keys[s - 1][Spare] = None;
        }
        keys[seat - 1][action] = key;
        Version++;
        return true;
    }

    public void Reset(int seat)
    {
        Defaults[seat - 1].CopyTo(keys[seat - 1], 0);
        // A reset seat may take back a key another seat was given meanwhile: that seat goes back too.
        for (int s = 1; s <= Seats; s++)
            if (s != seat && Clashes(s)) Defaults[s - 1].CopyTo(keys[s - 1], 0);
        Version++;
    }

    private bool Clashes(int seat)
    {
        foreach (int k in keys[seat - 1])
            for (int other = 1; other <= Seats && k != None; other++)
                if (other != seat && Array.IndexOf(keys[other - 1], k) >= 0) return true;
        return false;
    }

    public static string KeyName(int seat) => "Keys" + seat;

    /// <summary>Reads every seat's keys; a missing or damaged entry keeps the defaults.</summary>
    public void Load(IPreferenceStore prefs)
    {
        for (int s = 1; s <= Seats; s++)
        {
            Defaults[s - 1].CopyTo(keys[s - 1], 0);
            var parts = prefs.GetString(KeyName(s)).Split(',');
            // Profiles from before the second action key have five.
            if (parts.Length != ActionCount && parts.Length != Spare) continue;
            var read = (int[])Defaults[s - 1].Clone();
            bool ok = true;
            for (int a = 0; a < parts.Length && ok; a++)
                ok = int.TryParse(parts[a], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out read[a]) && (read[a] > 0 || a == Spare);
            if (ok) read.CopyTo(keys[s - 1], 0);
        }
        // A default second key that an older profile gave to another action gives way.
        for (int s = 0; s < Seats; s++)
        {
            int spare = keys[s][Spare];
            if (spare == None) continue;
            for (int t = 0; t < Seats; t++)
                for (int a = 0; a < Spare; a++)
                    if (keys[t][a] == spare) keys[s][Spare] = None;
        }
        // Stored keys that clash (a damaged file) fall back to the defaults as a whole.
        for (int s = 1; s <= Seats; s++)
            if (Clashes(s)) { for (int t = 0; t < Seats; t++) Defaults[t].CopyTo(keys[t], 0); break; }
        Version++;
    }

    public void Save(IPreferenceStore prefs)
    {
        for (int s = 1; s <= Seats; s++)
        {
            var k = keys[s - 1];
            prefs.SetString(KeyName(s), string.Join(',', k));
        }
    }
}

/// <summary>Key codes of the desktop window (the GLFW numbering) and the names a player reads.</summary>
public static class KeyCodes
{
    public const int A = 65, D = 68, H = 72, I = 73, J = 74, K = 75, L = 76, P = 80, Q = 81, S = 83, U = 85, W = 87;
    public const int Escape = 256, Enter = 257, Backspace = 259;
    public const int ArrowRight = 262, ArrowLeft = 263, ArrowDown = 264, ArrowUp = 265;
    public const int F11 = 300, F12 = 301;
    public const int Kp0 = 320, Kp2 = 322, Kp4 = 324, Kp5 = 325, Kp6 = 326, Kp8 = 328, KpEnter = 335;
    public const int LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346;

    /// <summary>What a key cap shows: letters and digits as they are, the rest by name.</summary>
    public static string Name(int key)
    {
        if (key >= 65 && key <= 90) return Letters[key - 65];
        if (key >= 48 && key <= 57) return Digits[key - 48];
        if (key >= Kp0 && key <= Kp0 + 9) return NumpadDigits[key - Kp0];
        if (key >= 290 && key <= 301) return FKeys[key - 290];
        return key switch
        {
            0 => "None", 32 => "Space", 39 => "'", 44 => ",", 45 => "-", 46 => ".", 47 => "/", 59 => ";", 61 => "=",
            91 => "[", 92 => "\\", 93 => "]", 96 => "`",
            Escape => "Esc", 258 => "Tab", 260 => "Insert", 261 => "Delete",
            // Words, not arrow signs: the game's fonts have no arrows, and caps draw them as shapes.
            ArrowRight => "Right", ArrowLeft => "Left", ArrowDown => "Down", ArrowUp => "Up",
            266 => "Page Up", 267 => "Page Down", 268 => "Home", 269 => "End", 280 => "Caps Lock",
            330 => "Num .", 331 => "Num /", 332 => "Num *", 333 => "Num -", 334 => "Num +", KpEnter => "Num Enter",
            LeftShift => "L Shift", LeftControl => "L Ctrl", LeftAlt => "L Alt",
            RightShift => "R Shift", RightControl => "R Ctrl", RightAlt => "R Alt",
            _ => "#" + key.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    private static readonly string[] Letters = Build(26, i => ((char)('A' + i)).ToString());
    private static readonly string[] Digits = Build(10, i => ((char)('0' + i)).ToString());
    private static readonly string[] NumpadDigits = Build(10, i => "Num " + (char)('0' + i));
    private static readonly string[] FKeys = Build(12, i => "F" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static string[] Build(int n, Func<int, string> f)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = f(i);
        return a;
    }
}
