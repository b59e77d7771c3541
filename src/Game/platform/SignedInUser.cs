/*
 * Pairs a display name with the id LocalSignIn gets from LocalIds.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public sealed record SignedInUser(string DisplayName, string UserId);
