using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>Push messaging: the registration token and incoming messages.</summary>
public interface IMessaging
{
    event Action<string>? TokenReceived;
    /// <summary>A message arrived; the argument is its sender.</summary>
    event Action<string>? MessageReceived;
}
