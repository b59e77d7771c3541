using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Gamepad buttons by place (the bottom face button is A whatever it is printed with).</summary>
[Flags]
public enum PadButton
{
    None = 0,
    A = 1, B = 2, X = 4, Y = 8,
    LB = 16, RB = 32, LT = 64, RT = 128,
    Start = 256, Select = 512,
    Left = 1024, Right = 2048, Up = 4096, Down = 8192,
}
