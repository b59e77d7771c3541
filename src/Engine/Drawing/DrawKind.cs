/*
 * Decides how DrawCommand's shared fields are read: Size.X is a circle's radius.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

public enum DrawKind { Sprite, Line, Rect, RectOutline, Circle, Text, RoundedRect }
