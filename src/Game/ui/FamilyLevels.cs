using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>How loud (the loudest 50 ms, RMS in dBFS) and how long (seconds) a family's clips are.</summary>
public readonly record struct FamilyLevels(float loudnessDb, float minSeconds, float maxSeconds);
