/*
 * Value kinds that StoredKeys.IsValid matches against int, float and string.
 */
using System.Globalization;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

public enum StoredType { Integer, Float, Text }
