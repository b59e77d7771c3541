/*
 * Separates one usable state, which is also the default value, from three unavailable ones.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum DependencyStatus { Available = 0, UnavailableDisabled, UnavailableMissing, UnavailableOther }
