/*
 * Carries the reply of ISocial.Get to its callback; Error and ResultDictionary may be null.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public sealed record GraphResult(string? Error, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary);
