/*
 * Holds one finger's state as an immutable value compared by its fields.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
