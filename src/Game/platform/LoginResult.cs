/*
 * Carries a login's outcome; a cancel sets Cancelled and leaves Error null.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public sealed record LoginResult(string? Error, bool Cancelled, string RawResult);
