/*
 * Two-way choice between teleporting and walking, numbered 0 and 1.
 */
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

public enum TranslationType { Teleportation = 0, Walk = 1 }
