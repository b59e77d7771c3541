using System.Globalization;
using System.Text;
using System.Text.Json;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>Analytics: named events with whole-number parameters, and user properties.</summary>
public interface IAnalytics
{
    void LogEvent(string name, params (string name, long value)[] parameters);
    void SetUserProperty(string name, string value);
}
