/*
 * Tells a sign-in callback how it ended; LocalSignIn reports Succeeded.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum SignInOutcome { Succeeded, Canceled, Faulted }
