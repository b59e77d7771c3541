/*
 * Identifies a loaded scene by name and zero-based registration order; GetActiveScene returns
 * index -1 before any load.
 */
namespace QuillonDrift.Engine;

public sealed record Scene(string name, int buildIndex);
