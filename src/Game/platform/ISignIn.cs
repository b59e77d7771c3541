using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>Anonymous sign-in of the device.</summary>
public interface ISignIn
{
    SignedInUser? CurrentUser { get; }
    void SignInAnonymously(Action<SignInOutcome, SignedInUser?, Exception?> done);
}
