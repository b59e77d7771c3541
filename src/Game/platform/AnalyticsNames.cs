using System.Globalization;
using System.Text;
using System.Text.Json;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>The standard names of the analytics service for level start and end.</summary>
public static class AnalyticsNames
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
    public const string ParameterScore = "score";
}
