/*
 * Names the choices Rigidbody2D.interpolation can hold, with None as the default.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

public enum RigidbodyInterpolation2D { None, Interpolate, Extrapolate }
