/*
 * Names a touch's stages; InputTapeWriter stores the number in one byte.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
