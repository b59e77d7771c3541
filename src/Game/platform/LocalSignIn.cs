using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>
/// The local sign-in: a random user id made once and kept in the player's store. It
/// identifies nothing but this installation.
/// </summary>
public sealed class LocalSignIn : ISignIn
{
    public const string UserIdKey = "LocalUserId";

    public SignedInUser? CurrentUser { get; private set; }

    public void SignInAnonymously(Action<SignInOutcome, SignedInUser?, Exception?> done)
    {
        var id = LocalIds.GetOrMake(UserIdKey);
        CurrentUser = new SignedInUser("", id);
        done(SignInOutcome.Succeeded, CurrentUser, null);
    }
}
