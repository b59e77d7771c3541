using System.Text.Json;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// Remotely tunable values: defaults registered at start, one fetch, and fetched values
/// taking effect only when activated.
/// </summary>
public interface IRemoteConfig
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
    /// <summary>Starts a fetch; its outcome is not reported, the values wait for <see cref="ActivateFetched"/>.</summary>
    void Fetch(TimeSpan cacheExpiration);
    void ActivateFetched();
    RemoteValue GetValue(string key);
}
