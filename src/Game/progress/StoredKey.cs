using System.Globalization;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>
/// One key of the player's store: its name (a pattern for the per-level keys), type, the value
/// read when it is absent, and the range a stored value must lie in (numbers: both ends
/// included). A value outside it is read as the default. <see cref="Grows"/>: the value only
/// grows (best stars and scores), so a save keeps the larger of its own and the file's.
/// </summary>
public sealed record StoredKey(string Name, StoredType Type, object Default, double Min = int.MinValue, double Max = int.MaxValue, bool Grows = false, bool Counts = false);
