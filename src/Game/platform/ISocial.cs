using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>The social network: login, a few profile requests, sharing and pictures.</summary>
public interface ISocial
{
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    bool IsLoggedIn { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback);
    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<LoginResult?> callback);
    void LogOut();
    /// <summary>The user id of the current access token, or null.</summary>
    string? AccessTokenUserId { get; }
    void Get(string query, Action<GraphResult> callback);
    void FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource);
    /// <summary>Fetches a picture address into a sprite (null when it cannot).</summary>
    void DownloadPicture(string url, Action<Sprite?> done);
}
