/*
 * Two-way choice between separated and solid stars, numbered 0 and 1.
 */
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Progress;

public enum StarsType { Separated = 0, Solid = 1 }
