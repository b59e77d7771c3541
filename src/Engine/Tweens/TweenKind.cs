using System.Reflection;

namespace QuillonDrift.Engine;

/// <summary>What a tween drives; <see cref="Tween.Stop(GameObject, TweenKind)"/> stops one kind only.</summary>
public enum TweenKind { Move, Jump, Path, Scale, Punch, Rotate, Value, Color }
