using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using QuillonDrift.Engine;

namespace QuillonDrift.Replays;

/// <summary>A replay that cannot be played: damaged, of another version, or of a level that changed since.</summary>
public sealed class ReplayException(string message) : Exception(message);
