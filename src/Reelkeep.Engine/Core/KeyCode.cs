namespace Reelkeep.Engine;

/// <summary>Keys the game and its host read.</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Enter,
    Alpha1,
    Alpha2,
    Alpha3,
    P,
    M,
    N,
    F11,
    F,
    Minus,
    Plus,
    Tab,
    Shift,
    Up,
    Down,
    Left,
    Right,
}
