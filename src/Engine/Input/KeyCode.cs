/*
 * Numbers the keys in declaration order; InputTapeWriter writes these numbers, so inserting a key
 * renumbers those after it.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

public enum KeyCode
{
    None = 0,
    Escape, Return, Space, Backspace, Tab, F1, F2, F11, F12,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, Delete,
}
