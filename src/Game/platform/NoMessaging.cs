using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>No push messages reach a desktop game: the events are never raised.</summary>
public sealed class NoMessaging : IMessaging
{
    public event Action<string>? TokenReceived { add { } remove { } }
    public event Action<string>? MessageReceived { add { } remove { } }
}
