/*
 * Names the keys that input snapshots carry and Input compares between frames.
 */
namespace Fathom.Engine.PlayerInput;

public enum Key
{
    Left, Right, Up, Down, A, D, W, S, M, P, R, Space, Enter, Escape,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
