namespace Rondu.Platform.Input.X11;

/// <summary>
/// X key symbols to our keys. The press thread names a raw key by its unshifted symbol (or, for the keypad, its
/// number-lock symbol), so a raw press and the window's report of the same press name the same key on the usual
/// layouts; where they differ the press is simply stamped the way it was before.
/// </summary>
internal static class X11KeyMap
{
    public static Key FromKeysym(ulong sym)
    {
        switch (sym)
        {
            case >= 'a' and <= 'z': return (Key)(sym - 'a' + 'A');
            case >= 'A' and <= 'Z':
            case >= '0' and <= '9':
            case ' ' or '\'' or ',' or '-' or '.' or '/' or ';' or '=' or '[' or '\\' or ']' or '`':
                return (Key)sym;
            case >= 0xffbe and <= 0xffc9: return Key.F1 + (int)(sym - 0xffbe);
            case >= 0xffb0 and <= 0xffb9: return Key.Keypad0 + (int)(sym - 0xffb0);
        }
        return sym switch
        {
            0xff1b => Key.Escape,
            0xff0d => Key.Enter,
            0xff09 => Key.Tab,
            0xff08 => Key.Backspace,
            0xff63 => Key.Insert,
            0xffff => Key.Delete,
            0xff53 => Key.Right,
            0xff51 => Key.Left,
            0xff54 => Key.Down,
            0xff52 => Key.Up,
            0xff55 => Key.PageUp,
            0xff56 => Key.PageDown,
            0xff50 => Key.Home,
            0xff57 => Key.End,
            0xffe5 => Key.CapsLock,
            0xff14 => Key.ScrollLock,
            0xff7f => Key.NumLock,
            0xff61 => Key.PrintScreen,
            0xff13 => Key.Pause,
            0xffae => Key.KeypadDecimal,
            0xffaf => Key.KeypadDivide,
            0xffaa => Key.KeypadMultiply,
            0xffad => Key.KeypadSubtract,
            0xffab => Key.KeypadAdd,
            0xff8d => Key.KeypadEnter,
            0xffbd => Key.KeypadEqual,
            0xffe1 => Key.LeftShift,
            0xffe3 => Key.LeftControl,
            0xffe9 => Key.LeftAlt,
            0xffeb => Key.LeftSuper,
            0xffe2 => Key.RightShift,
            0xffe4 => Key.RightControl,
            0xffea => Key.RightAlt,
            0xffec => Key.RightSuper,
            0xff67 => Key.Menu,
            _ => Key.None,
        };
    }
}
