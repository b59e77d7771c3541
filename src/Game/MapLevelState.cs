using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift;

/// <summary>One level node of the map as the headless run reports it.</summary>
public sealed record MapLevelState(int number, int stars, bool locked);
